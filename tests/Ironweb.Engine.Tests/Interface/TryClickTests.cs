/*
 * Checks that Ui.TryClick presses a button by its name or its label, and gives a reason when it
 * cannot. Each test builds buttons in the active scene of a fresh UiFixture, and their click
 * actions write to a list. That list shows which button was pressed and in what order, or that
 * none was.
 */
using System.Numerics;
using Ironweb.Engine.Interface;

namespace Ironweb.Engine.Tests.Interface;

public class TryClickTests
{
    [Theory]
    [InlineData("OnPressStartButton")]
    [InlineData("onpressstartbutton")]
    [InlineData("Play")]
    [InlineData("PLAY")]
    public void A_shown_button_is_found_by_name_or_label_ignoring_case(string name)
    {
        var f = new UiFixture();
        var log = new List<string>();
        var play = Ui.Button(f.Engine.Scenes.Active, "OnPressStartButton", "Play", Anchor.Center, Vector2.Zero, new Vector2(200, 60), () => log.Add("start"));
        f.Step();
        Assert.True(Ui.TryClick(f.Engine, name, out var error), error);
        Assert.Equal(["start"], log);
        Assert.Equal(1, play.PressCount);
        Assert.Equal(ButtonState.Pressed, play.State); // shown pressed for a moment, as a click would
    }

    [Fact]
    public void A_button_made_since_the_last_frame_can_be_clicked_and_arguments_stay_in_the_name()
    {
        var f = new UiFixture();
        var log = new List<string>();
        // The only frame runs before the button exists, so TryClick has to find a button that no
        // frame has yet updated or drawn.
        f.Step();
        Ui.Button(f.Engine.Scenes.Active, "OnSelectingLevel 3", "3", Anchor.Center, Vector2.Zero, new Vector2(80, 80), () => log.Add("level 3"));
        Assert.True(Ui.TryClick(f.Engine, "OnSelectingLevel 3", out var error), error);
        Assert.Equal(["level 3"], log);
    }

    [Fact]
    public void The_topmost_of_two_matching_buttons_is_pressed_and_a_hidden_one_is_skipped()
    {
        var f = new UiFixture();
        var log = new List<string>();
        Ui.Button(f.Engine.Scenes.Active, "Back", "Back", Anchor.Center, Vector2.Zero, new Vector2(80, 80), () => log.Add("under"));
        // Made after the first with the same place, size and name, so it lies on top and takes the
        // first click.
        var over = Ui.Button(f.Engine.Scenes.Active, "Back", "Back", Anchor.Center, Vector2.Zero, new Vector2(80, 80), () => log.Add("over"));
        f.Step();
        Assert.True(Ui.TryClick(f.Engine, "back", out _));
        // Hiding the upper button leaves the lower one as the only shown match, so the same name
        // now reaches it and the log reads "over", then "under".
        over.Object.SetShown(false);
        Assert.True(Ui.TryClick(f.Engine, "back", out _));
        Assert.Equal(["over", "under"], log);
    }

    [Theory]
    [InlineData("missing", "no button is named or labelled \"Nowhere\"")]
    [InlineData("hidden", "the button \"Secret\" is hidden")]
    [InlineData("hidden-parent", "the button \"Secret\" is hidden")]
    [InlineData("switched-off", "the button \"Secret\" is hidden")]
    [InlineData("not-interactable", "the button \"Secret\" cannot be pressed now")]
    public void A_button_that_cannot_be_clicked_gives_the_reason(string situation, string expectedError)
    {
        var f = new UiFixture();
        var log = new List<string>();
        var menu = Ui.Panel(f.Engine.Scenes.Active, "Menu", Anchor.Center, Vector2.Zero, new Vector2(400, 400));
        // The button is a child of the panel, so hiding the panel alone must also make the button
        // count as hidden.
        var secret = Ui.Button(menu.Object, "Secret", "Open", Anchor.Center, Vector2.Zero, new Vector2(80, 80), () => log.Add("secret"));
        f.Step();
        // The "missing" situation has no case here: the button stays clickable and only the name
        // looked up differs.
        switch (situation)
        {
            case "hidden": secret.Object.SetShown(false); break;
            case "hidden-parent": menu.Object.SetShown(false); break;
            case "switched-off": secret.Enabled = false; break;
            case "not-interactable": secret.Interactable = false; break;
        }
        // A frame passes with the changed state before the click is tried.
        f.Step();
        var name = situation == "missing" ? "Nowhere" : "Secret";
        Assert.False(Ui.TryClick(f.Engine, name, out var error));
        Assert.Equal(expectedError, error);
        Assert.Empty(log);
    }
}
