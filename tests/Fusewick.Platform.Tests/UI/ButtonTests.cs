/*
 * Checks which pointer actions count as a click on a button, which operation the click runs, who
 * gets it when elements overlap, and how the button looks in each state. Scenes are JSON text put
 * together from Counters, UiWorld.Canvas and ButtonOn and loaded through UiWorld.Load. Tests then
 * use Click, or move, hold, release and step by hand where the frames in between matter. The
 * outcome is read from ClickCounter components, from listeners, or from the button's state and
 * colours.
 */
using System.Numerics;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class ButtonTests
{
    // A 400x200-unit button in the middle of a 540x960 window: pixels 170..370 across, 430..530 down.
    private static readonly Vector2 Inside = new(270, 480);
    /// <summary>
    /// In the same column as Inside but 170 pixels below the button's lower edge. It also lies
    /// outside the larger 800-unit box used further down, which ends at 680.
    /// </summary>
    private static readonly Vector2 Outside = new(270, 700);

    /// <summary>
    /// Gives one JSON object with no comma after it; callers put the commas between parts. The
    /// argument is written as quoted text even for a number, so the binding has to convert it. A
    /// null argument leaves the field out altogether.
    /// </summary>
    private static string ButtonOn(string parent, string id, string target, string method, string? argument = null, bool interactable = true)
    {
        string arg = argument is null ? "" : $$""", "argument": "{{argument}}" """;
        return $$"""
            {"id": "{{id}}", "parent": "{{parent}}", "components": [
                {"type": "UiRect", "sizeDelta": [400, 200]},
                {"type": "Image"},
                {"type": "Button", "interactable": {{(interactable ? "true" : "false")}}, "onClick": [{"target": {"ref": "{{target}}"}, "method": "{{method}}"{{arg}}}]}]}
            """;
    }

    /// <summary>
    /// Ends in a comma, so another object must follow. The counters have no parent and so do not
    /// depend on the state of a canvas.
    /// </summary>
    private const string Counters = """
        {"id": "bottomCounter", "components": [{"type": "ClickCounter"}]},
        {"id": "topCounter", "components": [{"type": "ClickCounter"}]},
        """;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_is_a_press_and_a_release_inside_the_button(bool releaseInside, int calls)
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Count"));

        sim.Click(Inside, releaseInside ? Inside : Outside);

        Assert.Equal(calls, sim.Get<ClickCounter>("topCounter").Calls);
    }

    [Fact]
    public void Releasing_on_a_button_after_pressing_elsewhere_is_no_click()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Count"));

        sim.Click(Outside, Inside);

        Assert.Equal(0, sim.Get<ClickCounter>("topCounter").Calls);
    }

    [Fact]
    public void The_bound_operation_runs_once_per_click_however_long_the_press()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Add", "5"));
        var counter = sim.Get<ClickCounter>("topCounter");
        int listenerCalls = 0;
        // A listener added in code works beside the binding from the scene; both must run once per
        // click.
        sim.Get<Button>("ok").OnClick.AddListener(() => listenerCalls++);

        sim.Input.PointerPosition = Inside;
        sim.Hold();
        sim.Step(10);
        // Ten frames of holding must not call anything yet: the operation waits for the release.
        Assert.Equal(0, counter.Calls);
        sim.Release();
        sim.Step(5);
        sim.Click(Inside);

        Assert.Equal(2, counter.Calls);
        // Two clicks with the argument "5" give 5 + 5 = 10, which also shows that the text reached
        // Add as a number.
        Assert.Equal(10, counter.Sum);
        Assert.Equal(2, listenerCalls);
    }

    [Theory]
    [InlineData("Say", "hello", "hello")]
    [InlineData("Count", null, "")]
    public void Bindings_pass_their_argument_as_the_parameter_type(string method, string? argument, string word)
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", method, argument));

        sim.Click(Inside);

        var counter = sim.Get<ClickCounter>("topCounter");
        Assert.Equal(1, counter.Calls);
        Assert.Equal(word, counter.LastWord);
    }

    /// <summary>
    /// The first case names a method that does not exist. The second names a real one, but "many"
    /// cannot become its number parameter, so it is reported in the same way, with the argument in
    /// the message.
    /// </summary>
    [Theory]
    [InlineData("Nope", null, "no public operation Nope()")]
    [InlineData("Add", "many", "no public operation Add(\"many\")")]
    public void A_binding_that_names_no_operation_is_reported_when_the_button_wakes(string method, string? argument, string message)
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", method, argument));

        sim.Click(Inside);

        // The whole log is the failure message, so a changed wording can be seen at once.
        Assert.True(sim.Log.Contains("[Button.Awake] 'ok'"), string.Join("\n", sim.Log.Entries));
        Assert.True(sim.Log.Contains(message), string.Join("\n", sim.Log.Entries));
        Assert.Equal(0, sim.Get<ClickCounter>("topCounter").Calls);
    }

    [Theory]
    // The later sibling is drawn over the earlier one.
    [InlineData(false)]
    // A canvas with a higher sort order is over a lower one, even if it comes first in the file.
    [InlineData(true)]
    public void A_click_on_overlapping_buttons_reaches_only_the_top_one(bool separateCanvases)
    {
        // The high canvas comes first in the text, so file order alone would pick the wrong
        // button. On the single canvas the order is the other way round: there the top button has
        // to come last.
        string screen = separateCanvases
            ? UiWorld.Canvas("high", sortOrder: 5) + "," + ButtonOn("high", "top", "topCounter", "Count") + ","
              + UiWorld.Canvas("low", sortOrder: 1) + "," + ButtonOn("low", "bottom", "bottomCounter", "Count")
            : UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "bottom", "bottomCounter", "Count") + "," + ButtonOn("canvas", "top", "topCounter", "Count");
        using var sim = UiWorld.Load(Counters + screen);

        sim.Click(Inside);

        Assert.Equal(1, sim.Get<ClickCounter>("topCounter").Calls);
        Assert.Equal(0, sim.Get<ClickCounter>("bottomCounter").Calls);
    }

    /// <summary>
    /// The panel is 600 units square, comes later than the 400 by 200 button and so covers it
    /// fully. It has an Image but no operation: the click is used up, and the pointer still counts
    /// as being over the UI.
    /// </summary>
    [Fact]
    public void A_panel_over_a_button_catches_the_click()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Count") + ","
            + """{"id": "panel", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [600, 600]}, {"type": "Image"}]}""");

        sim.Click(Inside);

        Assert.Equal(0, sim.Get<ClickCounter>("topCounter").Calls);
        Assert.True(sim.Ui().IsPointerOverUi);
    }

    [Fact]
    public void A_label_on_a_button_lets_the_click_through_to_it()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Count") + ","
            + """{"id": "caption", "parent": "ok", "components": [{"type": "Label", "text": "OK"}]}""");

        sim.Click(Inside);

        Assert.Equal(1, sim.Get<ClickCounter>("topCounter").Calls);
    }

    [Fact]
    public void A_disabled_canvas_takes_no_click_but_its_objects_keep_running()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas", enabled: false) + "," + ButtonOn("canvas", "ok", "topCounter", "Count") + ","
            + """{"id": "pulse", "parent": "canvas", "components": [{"type": "Heartbeat"}]}""");
        var heart = sim.Get<Heartbeat>("pulse");
        // Taken after loading, so frames that have already run do not count.
        int updates = heart.Updates, steps = heart.RoutineSteps;

        sim.Click(Inside);

        Assert.Equal(0, sim.Get<ClickCounter>("topCounter").Calls);
        Assert.Null(sim.Ui().ButtonAt(Inside));
        Assert.Equal(0, sim.Ui().BuildDrawList().Count);
        Assert.True(sim.Object("ok").ActiveInHierarchy);
        // The click takes two frames, one for the press and one for the release, and the heartbeat
        // must have run in both.
        Assert.Equal(updates + 2, heart.Updates);
        Assert.Equal(steps + 2, heart.RoutineSteps);

        // Turning the canvas back on is enough; its buttons take clicks again without a reload.
        sim.Get<Canvas>("canvas").Enabled = true;
        sim.Click(Inside);

        Assert.Equal(1, sim.Get<ClickCounter>("topCounter").Calls);
    }

    [Fact]
    public void Hiding_the_canvas_between_press_and_release_cancels_the_click()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Count"));

        sim.Input.PointerPosition = Inside;
        sim.Hold();
        // This frame lets the button see the press. Without it the press and the hidden canvas
        // would arrive together, and no started click would be there to cancel.
        sim.Step();
        sim.Get<Canvas>("canvas").Enabled = false;
        sim.Release();
        sim.Step();

        Assert.Equal(0, sim.Get<ClickCounter>("topCounter").Calls);
    }

    /// <summary>
    /// A button can be disabled by itself or by a group above it. The third case is the contrast: a
    /// group that only fades leaves the button clickable and in its normal state.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Button", "interactable": false}""", "", ButtonState.Disabled)]
    [InlineData("""{"type": "Button"}""", """{"type": "CanvasGroup", "interactable": false}""", ButtonState.Disabled)]
    [InlineData("""{"type": "Button"}""", """{"type": "CanvasGroup", "alpha": 0.5}""", ButtonState.Normal)]
    public void A_button_that_is_not_interactable_takes_no_click_and_looks_disabled(string button, string group, ButtonState state)
    {
        // The comma goes in only with a group, as a trailing one would spoil the component list.
        string groupPart = group.Length > 0 ? "," + group : "";
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + ","
            + $$"""{"id": "box", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [800, 800]}{{groupPart}}]},"""
            + $$"""{"id": "ok", "parent": "box", "components": [{"type": "UiRect", "sizeDelta": [400, 200]}, {"type": "Image", "color": "#FFFFFFFF"}, {{button}}]}""");
        var ok = sim.Get<Button>("ok");
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);

        sim.Input.PointerPosition = Outside;
        sim.Step();
        sim.Click(Inside);
        // Moves the pointer off again, since a button under the pointer would be highlighted and
        // not in its resting state.
        sim.Input.PointerPosition = Outside;
        sim.Step();

        Assert.Equal(state == ButtonState.Disabled ? 0 : 1, clicks);
        Assert.Equal(state, ok.State);
        var drawn = sim.Get<Image>("ok").DrawColor;
        // The image is opaque white, so the drawn opacity is the tint's own, times the group's
        // alpha. The faded case therefore expects half the normal tint's opacity.
        Assert.Equal(state == ButtonState.Disabled ? ok.DisabledColor.A : ok.NormalColor.A * 0.5f, drawn.A, 0.001f);
    }

    [Fact]
    public void The_pressed_button_shows_its_pressed_tint_while_held_over_it()
    {
        using var sim = UiWorld.Load(Counters + UiWorld.Canvas("canvas") + "," + ButtonOn("canvas", "ok", "topCounter", "Count"));
        var ok = sim.Get<Button>("ok");
        var image = sim.Get<Image>("ok");

        sim.Input.PointerPosition = Inside;
        sim.Step();
        // Copied now, because state and colour change with the steps that follow.
        var hovered = (ok.State, image.DrawColor);
        sim.Hold();
        sim.Step();
        var pressed = (ok.State, image.DrawColor);
        // The pointer is still down here; leaving the button is enough to end the pressed look.
        sim.Input.PointerPosition = Outside;
        sim.Step();

        Assert.Equal((ButtonState.Highlighted, ok.HighlightedColor), hovered);
        Assert.Equal((ButtonState.Pressed, ok.PressedColor), pressed);
        Assert.Equal(ButtonState.Normal, ok.State);
    }

    /// <summary>
    /// The cell's button refers to the cell itself, so copying must turn that reference to the
    /// copy. The template stays inactive and its counter at 0; a count there would mean the copy
    /// still called the old target.
    /// </summary>
    [Fact]
    public void A_cloned_button_calls_the_clone_of_its_target_not_the_template()
    {
        using var sim = UiWorld.Load(UiWorld.Canvas("canvas") + "," + """
            {"id": "cell", "parent": "canvas", "active": false, "components": [
                {"type": "UiRect", "sizeDelta": [400, 200]}, {"type": "Image"}, {"type": "ClickCounter"},
                {"type": "Button", "onClick": [{"target": {"ref": "cell"}, "method": "Count"}]}]}
            """);
        var template = sim.Object("cell");
        var copy = sim.Engine.Instantiate(template, template.Transform.Parent);
        // The copy of an inactive template has to be activated before it can take the click.
        copy.SetActive(true);
        sim.Step();

        sim.Click(Inside);

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Calls);
        Assert.Equal(0, template.GetComponent<ClickCounter>()!.Calls);
    }
}
