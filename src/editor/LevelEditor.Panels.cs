/*
 * Lays out the editor's ImGui windows and turns menu, button and key input into edits of the
 * level. DrawPanels takes the bar heights from DrawMenuBar and DrawToolbar, tiles the tree,
 * palette, inspector and path windows beneath them, and draws the status line after them. Placing,
 * duplicating and deleting go through _doc, then Select, then Edited, then a new _status; path
 * edits use the Edited overload that takes the spline. _selected, _selectedPoint and _variant are
 * shared with the view's drawing and mouse code, so a choice made in either place shows in both.
 */
using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using HALVERY.HC.Fusewick;
using ImGuiNET;
using Raylib_cs;

namespace Fusewick.Editor;

public sealed partial class LevelEditor
{
    /// <summary>
    /// In pixels. The right-hand windows are 40 wider than this, so the status line subtracts
    /// SideWidth + 40 on that side to end where they begin.
    /// </summary>
    private const float SideWidth = 330f;
    private static readonly Vector4 PartColour = new(0.62f, 0.66f, 0.72f, 1f);
    private static readonly Vector4 TemplateColour = new(1f, 0.72f, 0.38f, 1f);

    /// <summary>
    /// The menu bar and toolbar come first because the other windows are placed from the heights
    /// they return. Positions and sizes are set again on each call, so the layout follows a resized
    /// screen.
    /// </summary>
    private void DrawPanels()
    {
        float width = Raylib.GetScreenWidth();
        float height = Raylib.GetScreenHeight();
        float top = DrawMenuBar();
        float toolbar = DrawToolbar(top, width);
        float below = top + toolbar;

        ImGui.SetNextWindowPos(new Vector2(0, below));
        ImGui.SetNextWindowSize(new Vector2(SideWidth, (height - below) * 0.62f));
        // Begin only tells whether the contents need drawing. ImGui wants an End for every Begin,
        // so End stays outside the if, here and for the windows below.
        if (ImGui.Begin("Scene", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse)) DrawTree();
        ImGui.End();

        // The two shares of a column must add up to 1, or the windows overlap or leave a gap. With
        // 740 pixels below the bars, Scene gets 458.8 and Palette the other 281.2.
        ImGui.SetNextWindowPos(new Vector2(0, below + (height - below) * 0.62f));
        ImGui.SetNextWindowSize(new Vector2(SideWidth, (height - below) * 0.38f));
        if (ImGui.Begin("Palette", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse)) DrawPalette();
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(width - SideWidth - 40, below));
        ImGui.SetNextWindowSize(new Vector2(SideWidth + 40, (height - below) * 0.6f));
        if (ImGui.Begin("Inspector", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse)) DrawInspector();
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(width - SideWidth - 40, below + (height - below) * 0.6f));
        ImGui.SetNextWindowSize(new Vector2(SideWidth + 40, (height - below) * 0.4f));
        if (ImGui.Begin("Path", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse)) DrawPathPanel();
        ImGui.End();

        // Called whether or not its window is open, because it also collects a finished
        // verification. It runs before the status text is built, so a result shows in the same
        // frame.
        DrawVerifyWindow();

        // The status line along the bottom of the view.
        var draw = ImGui.GetForegroundDrawList();
        var text = $"{_status}{(_history.HasUnsavedChanges ? "   (unsaved changes)" : "")}";
        draw.AddRectFilled(new Vector2(SideWidth, height - 26), new Vector2(width - SideWidth - 40, height), ImGui.GetColorU32(new Vector4(0, 0, 0, 0.55f)));
        draw.AddText(new Vector2(SideWidth + 10, height - 23), ImGui.GetColorU32(new Vector4(1, 0.9f, 0.75f, 1)), text);
        const string hints = "Right drag: look   W/A/S/D, E/Q: fly   Shift: faster";
        // Measured so that the hints can be aligned to the right. The test below keeps more than
        // 40 pixels between the end of the status text and the start of the hints.
        float hintsWidth = ImGui.CalcTextSize(hints).X;
        // The hints give way to the status line where the view is narrow.
        if (SideWidth + 20 + ImGui.CalcTextSize(text).X + 30 + hintsWidth < width - SideWidth - 50)
            draw.AddText(new Vector2(width - SideWidth - 50 - hintsWidth, height - 23), ImGui.GetColorU32(new Vector4(0.8f, 0.8f, 0.8f, 0.8f)), hints);
    }

    /// <summary>
    /// Returns the bar's height, which the rest of the layout starts from, or 0 when ImGui does not
    /// draw the bar.
    /// </summary>
    private float DrawMenuBar()
    {
        float height = 0;
        if (ImGui.BeginMainMenuBar())
        {
            if (ImGui.BeginMenu("File"))
            {
                if (ImGui.MenuItem("Save", "Ctrl+S")) Save();
                if (ImGui.MenuItem("Quit")) _quit = true;
                ImGui.EndMenu();
            }
            if (ImGui.BeginMenu("Edit"))
            {
                if (ImGui.MenuItem("Undo", "Ctrl+Z", false, _history.CanUndo)) Undo();
                if (ImGui.MenuItem("Redo", "Ctrl+Y", false, _history.CanRedo)) Redo();
                ImGui.Separator();
                // Enabled for any selection, template parts included. When the document refuses
                // such a part, Duplicate and Delete say so in the status line.
                if (ImGui.MenuItem("Duplicate", "Ctrl+D", false, _selected is not null)) Duplicate();
                if (ImGui.MenuItem("Delete", "Del", false, _selected is not null)) Delete();
                ImGui.EndMenu();
            }
            if (ImGui.BeginMenu("Level"))
            {
                if (ImGui.MenuItem("Play", "F5")) StartPlaying();
                ImGui.EndMenu();
            }
            ImGui.TextDisabled($"   {_display}");
            // Must be read before EndMainMenuBar, while the bar is still ImGui's current window.
            height = ImGui.GetWindowSize().Y;
            ImGui.EndMainMenuBar();
        }
        return height;
    }

    private float DrawToolbar(float top, float width)
    {
        const float height = 40f;
        ImGui.SetNextWindowPos(new Vector2(0, top));
        ImGui.SetNextWindowSize(new Vector2(width, height));
        ImGui.Begin("##tools", ImGuiWindowFlags.NoTitleBar | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoScrollbar);
        if (ImGui.RadioButton("Move (1)", _tool == Tool.Move)) _tool = Tool.Move;
        ImGui.SameLine();
        if (ImGui.RadioButton("Turn (2)", _tool == Tool.Turn)) _tool = Tool.Turn;
        ImGui.SameLine();
        ImGui.Checkbox("Snap", ref _snap);
        ImGui.SameLine();
        ImGui.SetNextItemWidth(70);
        // The bounds hold while dragging, but ImGui lets a typed value pass them. The code that
        // divides by the step therefore tests that it is above zero.
        ImGui.DragFloat("##step", ref _moveSnap, 0.05f, 0.05f, 10f, "%.2f m");
        ImGui.SameLine();
        ImGui.SetNextItemWidth(60);
        ImGui.DragFloat("##angle", ref _turnSnap, 1f, 1f, 90f, "%.0f°");
        ImGui.SameLine(0, 30);
        if (ImGui.Button("Undo")) Undo();
        ImGui.SameLine();
        if (ImGui.Button("Redo")) Redo();
        ImGui.SameLine();
        if (ImGui.Button("Save")) Save();
        ImGui.SameLine(0, 30);
        if (ImGui.Button("Play (F5)")) StartPlaying();
        ImGui.SameLine();
        DrawVerifyButton();
        ImGui.End();
        return height;
    }

    // ---- the tree ----

    private void DrawTree()
    {
        foreach (var root in Roots()) DrawNode(root);
    }

    /// <summary>
    /// Draws one row and, if it is open, calls itself for the children. The rows of a closed node
    /// are not built at all.
    /// </summary>
    private void DrawNode(GameObject go)
    {
        var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.SpanAvailWidth;
        bool hasChildren = go.Transform.ChildCount > 0;
        // A leaf has no arrow and ImGui reports it as open, so it still reaches TreePop below
        // after a loop that runs zero times.
        if (!hasChildren) flags |= ImGuiTreeNodeFlags.Leaf;
        if (ReferenceEquals(go, _selected)) flags |= ImGuiTreeNodeFlags.Selected;
        var label = go.SourceTemplate is { } template ? $"{go.Name}  [{template}]" : go.Name;
        if (!go.ActiveSelf) label += "  (off)";
        // A template part takes PartColour even if it has a source template itself. The condition
        // around PopStyleColor has to cover both branches, or ImGui's colour stack goes out of
        // balance.
        if (go.IsTemplatePart) ImGui.PushStyleColor(ImGuiCol.Text, PartColour);
        else if (go.SourceTemplate is not null) ImGui.PushStyleColor(ImGuiCol.Text, TemplateColour);
        // The text after ## is not shown but counts towards the ImGui id, which keeps objects with
        // the same name apart.
        bool open = ImGui.TreeNodeEx($"{label}##{go.GetHashCode()}", flags);
        if (go.IsTemplatePart || go.SourceTemplate is not null) ImGui.PopStyleColor();
        // Refers to the row just drawn, so it has to come before the children. A click on the
        // arrow only opens or closes the node and leaves the selection alone.
        if (ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen()) Select(go);
        if (!open) return;
        for (int i = 0; i < go.Transform.ChildCount; i++) DrawNode(go.Transform.GetChild(i).GameObject);
        ImGui.TreePop();
    }

    /// <summary>
    /// Null clears the selection. The chosen path point is dropped either way, and _variant stays
    /// as it is unless the object is itself one of the variants.
    /// </summary>
    private void Select(GameObject? go)
    {
        _selected = go;
        _selectedPoint = -1;
        // Selecting a path variant shows that variant in the path panel and the view.
        if (go is not null && Variants() is { } variants && Array.IndexOf(variants.Objects, go) is >= 0 and var index) _variant = index;
    }

    // ---- the palette ----

    private static readonly string[] _paletteTemplates = ["Guard", "Explosive"];

    // Plain blocks like the ones the levels are built of; placed in front of the camera.
    private static readonly (string Name, string Json)[] _paletteBlocks =
    [
        ("Wall", """{ "name": "Wall", "static": true, "scale": [6, 2.4, 0.6], "position": [0, 1.2, 0], "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer", "color": "#B9A58CFF" }, { "type": "BoxCollider" } ] }"""),
        ("Crate", """{ "name": "Crate", "static": true, "scale": [1.2, 1.2, 1.2], "position": [0, 0.6, 0], "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer", "color": "#A8743FFF" }, { "type": "BoxCollider" } ] }"""),
        ("Barrel", """{ "name": "Barrel", "static": true, "scale": [0.8, 0.6, 0.8], "position": [0, 0.6, 0], "components": [ { "type": "MeshHolder", "shape": "Cylinder" }, { "type": "MeshRenderer", "color": "#5E7F5AFF" }, { "type": "BoxCollider" } ] }"""),
        ("Bush", """{ "name": "Bush", "static": true, "scale": [1.4, 1.1, 1.4], "position": [0, 0.5, 0], "components": [ { "type": "MeshHolder", "shape": "Sphere" }, { "type": "MeshRenderer", "color": "#4F8A3CFF" } ] }"""),
    ];

    private void DrawPalette()
    {
        ImGui.TextDisabled("Place in front of the camera");
        foreach (var template in _paletteTemplates)
        {
            if (ImGui.Button($"{template}##t", new Vector2(140, 0))) PlaceTemplate(template);
            ImGui.SameLine();
        }
        // Ends the row that the last SameLine in the loop left open.
        ImGui.NewLine();
        int n = 0;
        foreach (var (name, json) in _paletteBlocks)
        {
            if (ImGui.Button(name, new Vector2(140, 0))) PlaceBlock(json);
            // Gives two columns: after the first and third button n is odd and the row continues,
            // after the second and fourth it ends. With an odd number of blocks the separator
            // would follow on an open row.
            if (++n % 2 == 1) ImGui.SameLine();
        }
        ImGui.Separator();
        // CanRestructure is asked only when something is selected, as || stops at the null test.
        ImGui.BeginDisabled(_selected is null || !LevelDocument.CanRestructure(_selected));
        if (ImGui.Button("Duplicate", new Vector2(140, 0))) Duplicate();
        ImGui.SameLine();
        if (ImGui.Button("Delete", new Vector2(140, 0))) Delete();
        ImGui.EndDisabled();
    }

    /// <summary>
    /// Returns a point with Y = 0. The height is set after snapping, so the step never lifts the
    /// point off the ground.
    /// </summary>
    private Vector3 PlacementPoint()
    {
        // Where the view's centre meets the ground, or a little in front of the camera.
        var t = _cameraObject.Transform;
        var forward = t.Forward;
        if (forward.Y < -0.05f)
        {
            // Solves position.Y + forward.Y * along = 0. From a height of 10 with forward.Y = -0.5
            // the ground is 20 away. A shallow look can put it very far off, so from 200 on the
            // fixed distance of 10 below is used instead.
            float along = -t.Position.Y / forward.Y;
            if (along < 200f) return Snapped(t.Position + forward * along) with { Y = 0 };
        }
        return Snapped(t.Position + forward * 10f) with { Y = 0 };
    }

    private void PlaceTemplate(string name)
    {
        try
        {
            Placed(_doc.PlaceTemplate(name, PlacementPoint()));
        }
        catch (ContentLoadException ex)
        {
            // Only the first error fits the status line, and the code relies on there being one.
            // Placed is not reached, so the selection stays as it was.
            _status = ex.Errors[0].ToString();
        }
    }

    private void PlaceBlock(string json) => Placed(_doc.PlaceObject(json, PlacementPoint()));

    /// <summary>
    /// The shared end of both ways of placing. The status is written last, so nothing called here
    /// can replace it.
    /// </summary>
    private void Placed(GameObject placed)
    {
        Select(placed);
        Edited();
        _status = $"Placed {placed.Name}";
    }

    private void Duplicate()
    {
        if (_selected is null) return;
        // A null reply means the document made no copy, so the method leaves without changing the
        // selection or calling Edited.
        if (_doc.Duplicate(_selected) is not { } copy) { _status = "A part of a template copy is copied with its copy"; return; }
        Select(copy);
        Edited();
        _status = $"Duplicated {copy.Name}";
    }

    private void Delete()
    {
        if (_selected is null) return;
        // Taken before the delete, because the closing message needs the name after the object has
        // gone.
        var name = _selected.Name;
        if (!_doc.Delete(_selected)) { _status = "A part of a template copy is deleted with its copy"; return; }
        // Drops the reference, so the panels and the view stop working on the deleted object.
        Select(null);
        Edited();
        _status = $"Deleted {name}; Ctrl+Z brings it back";
    }

    // ---- paths ----

    private ChangingObjectContainer? Variants() => _doc.Variants();

    /// <summary>
    /// Gives the spline of the current variant, or null without a variant container. It also writes
    /// _variant: an index left over from a longer list is pulled back, so with three variants 5
    /// becomes 2.
    /// </summary>
    private Spline? VariantSpline()
    {
        var variants = Variants();
        if (variants is null) return null;
        _variant = Math.Clamp(_variant, 0, variants.Objects.Length - 1);
        return _doc.VariantSpline(_variant);
    }

    private void DrawPathPanel()
    {
        var variants = Variants();
        if (variants is null || variants.Objects.Length == 0)
        {
            ImGui.TextDisabled("This scene has no path variants.");
            return;
        }
        for (int i = 0; i < variants.Objects.Length; i++)
        {
            if (i > 0) ImGui.SameLine();
            // The index in the id keeps entries with equal names, such as two "(none)", apart. The
            // point selection is cleared because its index belongs to the previous variant's
            // spline.
            if (ImGui.RadioButton($"{variants.Objects[i]?.Name ?? "(none)"}##v{i}", _variant == i)) { _variant = i; _selectedPoint = -1; }
        }
        var spline = VariantSpline();
        if (spline is null) { ImGui.TextDisabled("This variant has no spline."); return; }
        var preview = PathPreview.For(spline, FirstOf<ActorController>(), FirstOf<PathInstantiator>());
        ImGui.Text($"Length {preview.Length:0.0} m   powder {preview.Powder.Count}   markers {preview.Markers.Count}");
        if (preview.Powder.Count > PathPreview.PowderLimit)
            ImGui.TextColored(new Vector4(1, 0.4f, 0.3f, 1), $"More than {PathPreview.PowderLimit} powder pieces: shorten the path");
        ImGui.TextDisabled("Drag points (big) and handles (small) in the view");
        var points = spline.Points;
        if (ImGui.BeginListBox("##points", new Vector2(-1, 90)))
        {
            for (int i = 0; i < points.Count; i++)
                if (ImGui.Selectable($"Point {i}   {Show(points[i].Position)}   {points[i].Mode}", _selectedPoint == i)) _selectedPoint = i;
            ImGui.EndListBox();
        }
        if (ImGui.Button("Add point")) AddPoint(spline);
        ImGui.SameLine();
        // The button needs a selected point and more than two points, so it cannot take a path
        // below two.
        ImGui.BeginDisabled(_selectedPoint < 0 || points.Count <= 2);
        if (ImGui.Button("Remove point")) RemovePoint(spline);
        ImGui.EndDisabled();
        // _selectedPoint is -1 when nothing is selected, and the buttons above may have changed it
        // in this same frame, so the range is tested again here.
        if (_selectedPoint >= 0 && _selectedPoint < points.Count)
        {
            var point = points[_selectedPoint];
            var mode = (int)point.Mode;
            // The combo's index is cast straight to the enum. That works only while the names,
            // which GetNames orders by value, stand for 0, 1 and 2; a further mode would also need
            // a higher count than 3.
            if (ImGui.Combo("Handles", ref mode, Enum.GetNames<SplineHandleMode>(), 3))
            {
                LevelDocument.SetHandleMode(spline, _selectedPoint, (SplineHandleMode)mode);
                Edited(spline);
            }
        }
    }

    /// <summary>
    /// Passes the current selection, possibly -1, to the document and selects the index it returns.
    /// </summary>
    private void AddPoint(Spline spline)
    {
        _selectedPoint = _doc.AddPoint(spline, _selectedPoint);
        Edited(spline);
    }

    private void RemovePoint(Spline spline)
    {
        if (!_doc.RemovePoint(spline, _selectedPoint)) return;
        // Keeps the selection inside the shorter list: after removing point 4 of five, four are
        // left and point 3 is selected.
        _selectedPoint = Math.Min(_selectedPoint, spline.Points.Count - 1);
        Edited(spline);
    }

    private static string Show(Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";

    /// <summary>
    /// Stops at once while the GUI wants the keyboard, so typing a digit or pressing Delete in a
    /// text field does not switch tools or delete the object.
    /// </summary>
    private void HandleShortcuts()
    {
        if (_gui.WantsKeyboard) return;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Pressed(KeyboardKey.S)) Save();
        if (ctrl && Pressed(KeyboardKey.Z)) Undo();
        if (ctrl && Pressed(KeyboardKey.Y)) Redo();
        if (ctrl && Pressed(KeyboardKey.D)) Duplicate();
        if (Pressed(KeyboardKey.Delete)) Delete();
        if (Pressed(KeyboardKey.F5)) StartPlaying();
        if (Pressed(KeyboardKey.One)) _tool = Tool.Move;
        if (Pressed(KeyboardKey.Two)) _tool = Tool.Turn;
    }
}
