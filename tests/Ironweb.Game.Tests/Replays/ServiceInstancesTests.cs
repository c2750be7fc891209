using System.Reflection;
using Ironweb.Engine.Objects;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Replays;

public class ServiceInstancesTests
{
    /// <summary>The game's fields of the process that hold a component (a service, a level's handler).</summary>
    private static List<FieldInfo> ProcessFields() => typeof(GameManager).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.FieldType.ContainsGenericParameters && !f.DeclaringType!.ContainsGenericParameters
            && typeof(Component).IsAssignableFrom(f.FieldType))
        .ToList();

    /// <summary>In the middle of a level every service and handler is registered: a fresh set clears each one, and the set taken before puts each back.</summary>
    [Fact]
    public void Every_field_of_the_process_that_holds_a_service_is_kept_and_put_back()
    {
        var game = GameFixture.Start(GameFixture.AllOpen, launch: false);
        IronwebGame.LaunchInto(game.Engine, SceneNames.Gameplay, level: 2);
        game.Host.RunFrames(30);
        var fields = ProcessFields();
        Assert.NotEmpty(fields);
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));
        Assert.Contains(before.Values, v => v is not null);

        var kept = ServiceInstances.Take();
        ServiceInstances.Fresh().PutBack();
        foreach (var field in fields)
            Assert.True(field.GetValue(null) is null, $"{field.DeclaringType!.Name}.{field.Name} is not among the service fields a second game swaps");
        kept.PutBack();
        foreach (var field in fields)
            Assert.Same(before[field], field.GetValue(null));
    }
}
