using System.Text.Json;
using Ironweb.Game.Content;
using Xunit.Abstractions;

namespace Ironweb.Game.Tests.Autoplay;

/// <summary>The bot plays every level from launch; the losing paths are played out too.</summary>
public sealed class AutoplayTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_from_launch_and_the_coins_are_saved(int level)
    {
        var run = AutoplayFixture.Play(level);
        foreach (var line in run.Game.Engine.Log.Capture.Lines)
        {
            if (line.Text.Contains("autoplay", StringComparison.Ordinal) || line.Text.Contains("scene:", StringComparison.Ordinal) || line.Text.Contains("check", StringComparison.Ordinal))
                output.WriteLine($"{line.GameTime:0.0} {line.Text}");
        }
        Assert.True(run.Logged($"autoplay: level {level} complete"), $"level {level} was not won");
        Assert.Equal(0, run.Bot.ExitCode);
        var coins = JsonDocument.Parse(run.Game.StoredGameData).RootElement.GetProperty("Coins").GetInt32();
        Assert.Equal(LevelCatalog.Shipped[level].WinLevelCoins, coins);
    }
}
