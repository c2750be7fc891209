/*
 * Checks that the registries for level scripts, interaction kinds and prop kinds refuse late or
 * duplicate names and keep what they held. Each test first confirms a known entry, then attempts a
 * registration that must throw, then looks the names up again. The registries are static and
 * shared by the tests in the process, so a refused attempt must leave no trace. AddedLevel
 * supplies entries registered in addition to the game's own.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Content.Models;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Level;

/// <summary>Level scripts, interaction kinds and prop kinds are fixed once the game starts: a late or a second registration under a name is refused, and the first stays.</summary>
public sealed class RegistrationTests
{
    /// <summary>A script whose class name is the game's first level's.</summary>
    public static class Impostor
    {
        public sealed class LevelHandler0 : LevelScript
        {
            public override void CheckPoint(int checkpoint) { }
        }

        /// <summary>
        /// Its name is free, so only the time of registration can be the reason for refusing it.
        /// </summary>
        public sealed class LateLevel : LevelScript
        {
            public override void CheckPoint(int checkpoint) { }
        }
    }

    public sealed class OtherPick : Component;

    /// <summary>
    /// A taken name gives ArgumentException even after the start, while a free one gives
    /// InvalidOperationException, so the duplicate is what gets reported when both reasons apply.
    /// </summary>
    public static TheoryData<string, Type> Refused => new()
    {
        { "a game kind's name", typeof(ArgumentException) },
        { "the added kind's name", typeof(ArgumentException) },
        { "a new name after the start", typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_interaction_kind_is_refused_and_the_kind_in_force_stays(string what, Type refusal)
    {
        var kind = what switch
        {
            "a game kind's name" => "pick",
            "the added kind's name" => AddedLevel.Ring,
            _ => "late-kind",
        };
        Assert.Contains("pick", Interactions.Kinds);

        // Assert.Throws wants exactly this exception type, so a derived one would fail the test.
        var error = Assert.Throws(refusal, () => Interactions.Register(kind, static site => site.Target.AddComponent<OtherPick>()));

        Assert.Contains($"\"{kind}\"", error.Message, StringComparison.Ordinal);
        // The two taken names must still be known afterwards, and late-kind must not have slipped
        // in before the throw.
        Assert.Equal(kind != "late-kind", Interactions.IsKnown(kind));
        Assert.DoesNotContain("late-kind", Interactions.Kinds);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_prop_kind_is_refused_and_the_kind_in_force_stays(string what, Type refusal)
    {
        var kind = what switch
        {
            "a game kind's name" => "shed",
            "the added kind's name" => AddedLevel.BellPost,
            _ => "late-prop",
        };
        Assert.True(Props.IsKnown("shed"));

        // This builder would add a box of size one at the origin. The shed is searched for that
        // very pair below, so a builder replaced in spite of the exception would show.
        var error = Assert.Throws(refusal, () => Props.Register(kind, static (_, _, solids) => solids.Add((System.Numerics.Vector3.One, System.Numerics.Vector3.Zero))));

        Assert.Contains($"\"{kind}\"", error.Message, StringComparison.Ordinal);
        Assert.Equal(kind != "late-prop", Props.IsKnown(kind));
        Assert.DoesNotContain("late-prop", Props.Kinds);
        // The kind in force still builds as it did: the shed keeps its own boxes.
        var shed = Props.SolidBoxes(new Ironweb.Game.Content.Prop { Kind = "shed", Position = [0f, 0f, 0f] });
        Assert.NotEmpty(shed);
        Assert.DoesNotContain((System.Numerics.Vector3.One, System.Numerics.Vector3.Zero), shed);
    }

    [Fact]
    public void A_script_under_a_taken_name_or_after_the_start_is_refused_and_the_games_stays()
    {
        Assert.Same(typeof(LevelHandler0), LevelScripts.Find("LevelHandler0"));

        // Registration goes by the simple class name, so the nested LevelHandler0 collides with
        // the game's although the two are different types.
        var taken = Assert.Throws<ArgumentException>(LevelScripts.Register<Impostor.LevelHandler0>);
        var late = Assert.Throws<InvalidOperationException>(LevelScripts.Register<Impostor.LateLevel>);

        Assert.Contains("\"LevelHandler0\"", taken.Message, StringComparison.Ordinal);
        Assert.Contains("\"LateLevel\"", late.Message, StringComparison.Ordinal);
        Assert.Same(typeof(LevelHandler0), LevelScripts.Find("LevelHandler0"));
        Assert.Null(LevelScripts.Find("LateLevel"));
        // An added script keeps its place too, not only the game's own.
        Assert.Same(typeof(AddedLevel.BellLevel), LevelScripts.Find(nameof(AddedLevel.BellLevel)));
    }
}
