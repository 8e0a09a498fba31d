/*
 * Pins how a CanvasGroup's alpha reaches the graphics on its own element and below. The tests load
 * one shared screen into a simulated UI, then read DrawColor from a graphic or look through the
 * draw list.
 */
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class CanvasGroupTests
{
    /// <summary>
    /// Groups multiply down the tree: overlay's image has alpha CC, 204/255 = 0.8, drawn at 0.8 ×
    /// 0.5 = 0.4, while card lies under two groups and gets 0.5 × 0.5 = 0.25. Outside has no group
    /// above it, so it stays at 1.
    /// </summary>
    private const string Screen = """
        {"id": "canvas", "components": [{"type": "Canvas"}]},
        {"id": "overlay", "parent": "canvas", "components": [{"type": "CanvasGroup", "alpha": 0.5}, {"type": "Image", "color": "#FFFFFFCC"}]},
        {"id": "card", "parent": "overlay", "components": [{"type": "CanvasGroup", "alpha": 0.5}, {"type": "Image", "color": "#FF0000FF"}]},
        {"id": "caption", "parent": "card", "components": [{"type": "Label", "text": "Hi", "color": "#00FF0080"}]},
        {"id": "outside", "parent": "canvas", "components": [{"type": "Image", "color": "#0000FFFF"}]}
        """;

    [Theory]
    [InlineData("overlay", 0.8f * 0.5f)]
    [InlineData("card", 1f * 0.25f)]
    [InlineData("outside", 1f)]
    public void A_groups_alpha_multiplies_everything_below_it(string element, float alpha)
    {
        using var sim = UiWorld.Load(Screen);

        Assert.Equal(alpha, sim.Get<Image>(element).DrawColor.A, 0.002f);
    }

    [Fact]
    public void Labels_and_the_draw_list_carry_the_groups_alpha()
    {
        using var sim = UiWorld.Load(Screen);
        var caption = sim.Get<Label>("caption");

        var list = sim.Ui().BuildDrawList();

        Assert.Equal((128f / 255f) * 0.25f, caption.DrawColor.A, 0.002f);
        var text = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(item => item.Kind == UiDrawKind.Text);
        Assert.Same(caption, text.Graphic);
        Assert.Equal(caption.DrawColor, text.Color);
    }

    [Fact]
    public void Changing_the_alpha_shows_on_the_next_frame()
    {
        using var sim = UiWorld.Load(Screen);

        sim.Get<CanvasGroup>("overlay").Alpha = 0f;
        sim.Step();

        Assert.Equal(0f, sim.Get<Image>("card").DrawColor.A);
        // Graphics faded to zero must be missing from the draw list, not merely present with a
        // transparent colour.
        Assert.DoesNotContain(Enumerable.Range(0, sim.Ui().BuildDrawList().Count).Select(i => sim.Ui().BuildDrawList()[i].Graphic),
            g => g.Name is "overlay" or "card");
    }
}
