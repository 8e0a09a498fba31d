/*
 * Checks where the UI layout puts elements, in window pixels with y growing downward. Each test
 * loads a small inline scene through UiWorld, which runs one frame, and then reads ScreenRect or
 * the canvas scale. Expected values are worked out in canvas units, which are window pixels
 * divided by the canvas scale, and multiplied back. Tests that change the scene after loading step
 * again before they read.
 */
using System.Numerics;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class UiLayoutTests
{
    // Reference 1080x1920. At 540x960 the canvas scale is 0.5 (canvas 1080x1920 units); at
    // 1280x720 the height limits it to 0.375 and the canvas widens to 3413.33 units.
    private const string Screen = """
        {"id": "canvas", "components": [{"type": "Canvas"}]},
        {"id": "corner", "parent": "canvas", "components": [{"type": "UiRect",
            "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-40, 60], "sizeDelta": [200, 100]}]},
        {"id": "footer", "parent": "canvas", "components": [{"type": "UiRect",
            "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -100], "sizeDelta": [600, 200]}]},
        {"id": "panel", "parent": "canvas", "components": [{"type": "UiRect",
            "anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [-200, -400]}]},
        {"id": "badge", "parent": "panel", "components": [{"type": "UiRect",
            "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [20, 30], "sizeDelta": [50, 50]}]},
        {"id": "grown", "parent": "canvas", "scale": [2, 2, 1], "components": [{"type": "UiRect",
            "pivot": [0, 0], "sizeDelta": [100, 50]}]},
        {"id": "grownChild", "parent": "grown", "components": [{"type": "UiRect",
            "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [10, 10]}]}
        """;

    /// <summary>
    /// The anchor picks a point of the parent and the pivot says which point of the element sits
    /// there. For corner at 540x960 the left edge is 1080 - 40 - 200 = 840 units, so 420 pixels.
    /// The panel stretches with its parent, less 200 by 400 units, which puts its top left at (100,
    /// 200); badge adds (20, 30) and lands at (60, 115) pixels. An object's scale also reaches its
    /// children: grownChild covers 10 x 2 x 0.5 = 10 pixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "corner", 420, 30, 100, 50)]
    [InlineData(1280, 720, "corner", 1190, 22.5, 75, 37.5)]
    [InlineData(540, 960, "footer", 120, 810, 300, 100)]
    [InlineData(1280, 720, "footer", 527.5, 607.5, 225, 75)]
    [InlineData(540, 960, "badge", 60, 115, 25, 25)]
    [InlineData(1280, 720, "badge", 45, 86.25, 18.75, 18.75)]
    [InlineData(540, 960, "grown", 270, 480, 100, 50)]
    [InlineData(540, 960, "grownChild", 360, 520, 10, 10)]
    [InlineData(1280, 720, "grownChild", 707.5, 390, 7.5, 7.5)]
    public void Anchors_and_pivots_place_elements_at_any_window_size(int width, int height, string element, float x, float y, float w, float h)
    {
        using var sim = UiWorld.Load(Screen, width, height);

        var rect = sim.Get<UiRect>(element).ScreenRect;

        Assert.Equal(x, rect.X, 0.01f);
        Assert.Equal(y, rect.Y, 0.01f);
        Assert.Equal(w, rect.Width, 0.01f);
        Assert.Equal(h, rect.Height, 0.01f);
    }

    [Fact]
    public void Resizing_the_window_lays_the_screen_out_again()
    {
        // Load has already laid the screen out once at this size, with corner at x 420, so the
        // 1190 below can only come from a second layout.
        using var sim = UiWorld.Load(Screen, 540, 960);
        sim.Engine.Screen.Width = 1280;
        sim.Engine.Screen.Height = 720;
        sim.Step();

        Assert.Equal(1190f, sim.Get<UiRect>("corner").ScreenRect.X, 0.01f);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1280x720 these are 1.185 and
    /// 0.375, so 0.375 wins; for 1080x2400 they are 1 and 1.25, so 1 wins.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5)]       // the reference shape, halved
    [InlineData(1280, 720, 0.375)]    // wide: the height decides
    [InlineData(1080, 2400, 1.0)]     // taller than the reference: the width decides, nothing is cut off
    public void The_reference_area_always_fits_the_window(int width, int height, float scale)
    {
        using var sim = UiWorld.Load(UiWorld.Canvas("canvas"), width, height);

        var canvas = sim.Get<Canvas>("canvas");

        Assert.Equal(scale, canvas.Scale, 0.0001f);
        // The side that did not decide the scale gains units, as in 1280 / 0.375 = 3413.33, while
        // the other stays at its reference length. The slack absorbs float rounding.
        Assert.True(canvas.Size.X >= 1080f - 0.01f && canvas.Size.Y >= 1920f - 0.01f);
    }

    [Fact]
    public void Grid_cells_cloned_from_a_template_are_laid_out_in_order()
    {
        using var sim = UiWorld.Load("""
            {"id": "canvas", "components": [{"type": "Canvas"}]},
            {"id": "shelf", "parent": "canvas", "components": [
                {"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [700, 600]},
                {"type": "GridLayout", "cellSize": [200, 150], "spacing": [20, 30], "padding": [10, 20, 10, 0], "columns": 3, "alignment": "Top"}]},
            {"id": "cell", "active": false, "components": [{"type": "UiRect"}, {"type": "Image"}]}
            """);
        // The template is inactive and sits outside the shelf, so it takes no grid slot itself.
        // Its UiRect gives no size, which leaves the grid's cellSize to set the 100 by 75 pixels
        // checked below.
        var shelf = sim.Object("shelf").Transform;
        var cellTemplate = sim.Object("cell");
        var cells = new List<UiRect>();
        for (int i = 0; i < 5; i++)
        {
            var cell = sim.Engine.Instantiate(cellTemplate, shelf);
            cell.Name = $"cell{i}";
            // A clone of an inactive template starts inactive, so it has to be switched on before
            // the step that lays the grid out.
            cell.SetActive(true);
            cells.Add(cell.GetComponent<UiRect>()!);
        }
        sim.Step();

        // Units: inner box 680 wide from x 10, three 200-wide columns with 20 between (640) centred: left at 30.
        var expected = new (float X, float Y)[] { (30, 20), (250, 20), (470, 20), (30, 200), (250, 200) };
        // Rows start at the top padding of 20 and advance by 150 + 30, so the second is at 200.
        // Its two cells keep the columns of the full row and are not centred on their own.
        for (int i = 0; i < cells.Count; i++)
        {
            var rect = cells[i].ScreenRect;
            Assert.Equal(expected[i].X * 0.5f, rect.X, 0.01f);
            Assert.Equal(expected[i].Y * 0.5f, rect.Y, 0.01f);
            Assert.Equal(100f, rect.Width, 0.01f);
            Assert.Equal(75f, rect.Height, 0.01f);
        }
    }
}
