/*
 * Checks how Script.Parse turns script text into ScriptCommand values and how it refuses bad text.
 * Well-formed scripts are compared command by command, with the line number, kind and arguments
 * all part of the comparison. Malformed ones must raise a ScriptParseException that carries the
 * line and the problem. Key names are also tried directly through Script.TryParseKey. No engine is
 * started here, so the tests share no state and need no order.
 */
using System.Numerics;
using Ironweb.Engine.Hosting.Scripting;
using Ironweb.Engine.Input;

namespace Ironweb.Engine.Tests.Hosting.Scripting;

public class ScriptParsingTests
{
    [Fact]
    public void Every_command_is_read_with_its_arguments_and_its_own_line_number()
    {
        var script = Script.Parse("""
            # warm up
            wait 1.5

            wait-scene MainMenu
            wait-scene Gameplay 12   # with a timeout
            press Escape
            hold w 2
            click OnSelectingLevel 3
            mouse-move -40 12.5
            screenshot shots/menu one.png
            QUIT
            """);

        var c = script.Commands;
        Assert.Equal(9, c.Count);
        Assert.Equal(new ScriptCommand(2, ScriptCommandKind.Wait) { Seconds = 1.5f }, c[0]);
        // Without a written timeout the command carries Script.DefaultSceneTimeout, while the next
        // line's 12 replaces it and the trailing comment is dropped.
        Assert.Equal(new ScriptCommand(4, ScriptCommandKind.WaitScene) { Text = "MainMenu", Seconds = Script.DefaultSceneTimeout }, c[1]);
        Assert.Equal(new ScriptCommand(5, ScriptCommandKind.WaitScene) { Text = "Gameplay", Seconds = 12f }, c[2]);
        Assert.Equal(new ScriptCommand(6, ScriptCommandKind.Press) { Key = Key.Escape }, c[3]);
        Assert.Equal(new ScriptCommand(7, ScriptCommandKind.Hold) { Key = Key.W, Seconds = 2f }, c[4]);
        // A click has no timeout, so the 3 stays part of the button name. In wait-button a last
        // number is taken as seconds instead.
        Assert.Equal(new ScriptCommand(8, ScriptCommandKind.Click) { Text = "OnSelectingLevel 3" }, c[5]);
        Assert.Equal(new ScriptCommand(9, ScriptCommandKind.MouseMove) { MouseDelta = new Vector2(-40f, 12.5f) }, c[6]);
        Assert.Equal(new ScriptCommand(10, ScriptCommandKind.Screenshot) { Text = "shots/menu one.png" }, c[7]);
        // The script writes QUIT in capitals, so command words are matched without regard to case.
        Assert.Equal(new ScriptCommand(11, ScriptCommandKind.Quit), c[8]);
    }

    [Theory]
    [InlineData("wait-button OnShootState MachineGun 90", "OnShootState MachineGun", 90f)]
    [InlineData("wait-button FIRE", "FIRE", Script.DefaultSceneTimeout)]
    // A name that ends in a number takes its timeout written after it.
    [InlineData("wait-button OnSelectingLevel 3 20", "OnSelectingLevel 3", 20f)]
    public void Wait_button_reads_a_name_with_spaces_and_a_timeout_at_the_end(string line, string name, float timeout) =>
        Assert.Equal(new ScriptCommand(1, ScriptCommandKind.WaitButton) { Text = name, Seconds = timeout }, Script.Parse(line).Commands.Single());

    [Fact]
    public void Windows_line_endings_and_indentation_do_not_matter()
    {
        // A carriage return left on the line would become part of "space" and spoil the key name,
        // so the key is checked as well as the kinds.
        var script = Script.Parse("  wait 1\r\n\tpress space\r\n");
        Assert.Equal([ScriptCommandKind.Wait, ScriptCommandKind.Press], script.Commands.Select(c => c.Kind));
        Assert.Equal(Key.Space, script.Commands[1].Key);
    }

    [Theory]
    [InlineData("wait 1\nwait 2\njump 3", 3, "unknown command \"jump\"")]
    [InlineData("wait", 1, "wait takes 1 argument, not 0")]
    [InlineData("wait soon", 1, "\"soon\" is not a number")]
    [InlineData("wait -1", 1, "of 0 or more")]
    [InlineData("wait NaN", 1, "\"NaN\" is not a number")]
    [InlineData("# fine\nwait 1 2", 2, "wait takes 1 argument, not 2")]
    [InlineData("wait-scene", 1, "wait-scene takes 1 or 2 arguments")]
    [InlineData("wait-scene Menu later", 1, "\"later\" is not a number")]
    [InlineData("wait-button", 1, "wait-button needs a button name")]
    [InlineData("wait-button FIRE -1", 1, "of 0 or more")]
    [InlineData("press", 1, "press takes 1 argument")]
    [InlineData("press Banana", 1, "\"Banana\" is not a key name")]
    [InlineData("press None", 1, "\"None\" is not a key name")]
    [InlineData("press 12", 1, "\"12\" is not a key name")]
    [InlineData("hold W", 1, "hold takes 2 arguments")]
    [InlineData("hold W long", 1, "\"long\" is not a number")]
    [InlineData("\n\nclick", 3, "click needs a button name")]
    [InlineData("mouse-move 5", 1, "mouse-move takes 2 arguments")]
    [InlineData("mouse-move 5 up", 1, "\"up\" is not a number")]
    [InlineData("screenshot   # no file", 1, "screenshot needs a file")]
    [InlineData("quit now", 1, "quit takes 0 arguments")]
    [InlineData("wait 1\npress Alt+", 2, "\"Alt+\" names no key after the +")]
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string problem)
    {
        var error = Assert.Throws<ScriptParseException>(() => Script.Parse(text));
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        // Message puts the line number in front of the problem, so it can be shown alone.
        Assert.StartsWith($"line {line}: ", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("w", Key.W)]
    [InlineData("ESCAPE", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("Return", Key.Enter)]
    [InlineData("7", Key.Digit7)]
    [InlineData("digit7", Key.Digit7)]
    [InlineData("leftshift", Key.LeftShift)]
    [InlineData("F12", Key.F12)]
    public void Keys_are_named_as_the_key_list_names_them_ignoring_case(string name, Key expected)
    {
        // A single digit stands for the digit key, so "7" and "digit7" both give Key.Digit7,
        // although "12" is refused as a key name above.
        Assert.True(Script.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }
}
