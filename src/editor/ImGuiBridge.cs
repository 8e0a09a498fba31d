/*
 * Runs Dear ImGui inside a Raylib window. The constructor creates the ImGui context and uploads
 * its font atlas as a texture, so the window must already be open. After that a frame runs in a
 * fixed order: BeginFrame passes on size, time and input, the panels make their ImGui calls, and
 * Render turns the resulting draw lists into rlgl triangles. Texture ids pass through ImGui
 * unchanged as rlgl ids, which is how Render knows what to bind for each command. Dispose releases
 * the texture and the context, and needs the window still open.
 */
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Fusewick.Editor;

/// <summary>
/// Dear ImGui on Raylib: feeds it the window's mouse, keys and typed text, and draws its
/// triangle lists through rlgl with one scissor rectangle per command.
/// </summary>
internal sealed unsafe class ImGuiBridge : IDisposable
{
    /// <summary>
    /// A key outside this table never reaches ImGui as a key event. Typed text takes another route,
    /// the character queue read in BeginFrame, so the letters here serve shortcuts such as copy and
    /// paste.
    /// </summary>
    private static readonly (KeyboardKey Raylib, ImGuiKey ImGui)[] _keys =
    [
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace), (KeyboardKey.Enter, ImGuiKey.Enter),
        (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.Space, ImGuiKey.Space),
        (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X),
        (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z), (KeyboardKey.Minus, ImGuiKey.Minus), (KeyboardKey.Period, ImGuiKey.Period),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
        (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
    ];

    private readonly IntPtr _context;
    private Texture2D _fontTexture;

    public ImGuiBridge(string? fontPath, float fontSize)
    {
        NativeImGui.Install();
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.ConfigFlags |= ImGuiConfigFlags.NavEnableKeyboard;
        // No imgui.ini beside wherever the editor happens to be started.
        io.NativePtr->IniFilename = null;
        // A null path or a missing file falls back to ImGui's built-in font, and fontSize then has
        // no effect.
        if (fontPath is not null && File.Exists(fontPath)) io.Fonts.AddFontFromFileTTF(fontPath, fontSize);
        else io.Fonts.AddFontDefault();
        // The pixels belong to ImGui's atlas and stay valid until ClearTexData, so the upload has
        // to come first and the image is not unloaded separately.
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _fontTexture = Raylib.LoadTextureFromImage(image);
        // ImGui hands this id back as the TextureId of commands that draw text and plain shapes.
        io.Fonts.SetTexID((IntPtr)_fontTexture.Id);
        io.Fonts.ClearTexData();
        Style();
    }

    /// <summary>
    /// ImGui works this out in NewFrame, so it describes the frame begun by the latest BeginFrame.
    /// </summary>
    public bool WantsMouse => ImGui.GetIO().WantCaptureMouse;
    /// <summary>A text field has the keyboard: keys are letters, not shortcuts or flying.</summary>
    public bool WantsKeyboard => ImGui.GetIO().WantTextInput;

    public void BeginFrame(float dt)
    {
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // ImGui requires a positive time step once it is running, so a zero or negative dt counts
        // as one sixtieth of a second.
        io.DeltaTime = dt > 0f ? dt : 1f / 60f;
        var mouse = Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // ImGui tests shortcuts against these combined modifiers, so they are sent besides the
        // separate left and right keys of the table.
        io.AddKeyEvent(ImGuiKey.ModCtrl, ctrl);
        io.AddKeyEvent(ImGuiKey.ModShift, shift);
        io.AddKeyEvent(ImGuiKey.ModAlt, alt);
        foreach (var (raylib, key) in _keys) io.AddKeyEvent(key, Raylib.IsKeyDown(raylib));
        // Several characters can arrive within one frame; the queue is emptied until it returns 0,
        // which also leaves none for a later reader.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
    }

    public void Render()
    {
        ImGui.Render();
        var data = ImGui.GetDrawData();
        // Draws what Raylib has batched so far, so that it lands beneath the panels and is
        // untouched by the state changes below.
        Rlgl.DrawRenderBatchActive();
        // ImGui does not promise one winding for its triangles, and culling could drop some of
        // them.
        Rlgl.DisableBackfaceCulling();
        int screenHeight = Raylib.GetScreenHeight();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdLists[n];
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect;
                Rlgl.EnableScissorTest();
                // ClipRect holds left, top, right and bottom measured from the top, while the
                // scissor counts from the bottom. With a height of 720, a clip of (10, 20, 110,
                // 70) becomes x 10, y 650, width 100, height 50.
                Rlgl.Scissor((int)clip.X, screenHeight - (int)clip.W, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                DrawTriangles(list, cmd);
                // A batch is drawn with the scissor in force when it is flushed, so it must go out
                // before the next command sets its own.
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(ImDrawListPtr list, ImDrawCmdPtr cmd)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture((uint)cmd.TextureId);
        // Indices come in threes: 6 of them give i = 0 and 3. Adding to i rather than subtracting
        // from the unsigned count avoids wrapping below zero.
        for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
        {
            // Flushes when three more vertices would not fit, so a triangle is not split between
            // batches.
            Rlgl.CheckRenderBatchLimit(3);
            // The batch may have been flushed: keep drawing with this command's texture.
            Rlgl.SetTexture((uint)cmd.TextureId);
            for (uint k = 0; k < 3; k++)
            {
                ushort index = list.IdxBuffer[(int)(cmd.IdxOffset + i + k)];
                var v = list.VtxBuffer[(int)(cmd.VtxOffset + index)];
                uint col = v.col;
                // The colour is packed with red in the lowest byte and alpha in the highest:
                // 0xFF0000FF gives 255, 0, 0, 255, an opaque red.
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X, v.pos.Y);
            }
        }
        Rlgl.End();
    }

    private static void Style()
    {
        // Fills in the whole palette first; the lines below then replace single entries. It writes
        // to the current context, so one must be set.
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 4f;
        style.FrameRounding = 3f;
        style.GrabRounding = 3f;
        style.WindowBorderSize = 1f;
        style.FramePadding = new Vector2(6, 3);
        style.ItemSpacing = new Vector2(6, 4);
        var colors = style.Colors;
        colors[(int)ImGuiCol.WindowBg] = new Vector4(0.11f, 0.12f, 0.14f, 0.96f);
        colors[(int)ImGuiCol.TitleBgActive] = new Vector4(0.20f, 0.14f, 0.09f, 1f);
        colors[(int)ImGuiCol.Header] = new Vector4(0.55f, 0.33f, 0.12f, 0.55f);
        colors[(int)ImGuiCol.HeaderHovered] = new Vector4(0.70f, 0.42f, 0.15f, 0.70f);
        colors[(int)ImGuiCol.HeaderActive] = new Vector4(0.80f, 0.48f, 0.16f, 0.85f);
        colors[(int)ImGuiCol.Button] = new Vector4(0.45f, 0.28f, 0.12f, 0.70f);
        colors[(int)ImGuiCol.ButtonHovered] = new Vector4(0.65f, 0.40f, 0.15f, 0.90f);
        colors[(int)ImGuiCol.FrameBg] = new Vector4(0.18f, 0.19f, 0.22f, 1f);
        colors[(int)ImGuiCol.CheckMark] = new Vector4(1f, 0.65f, 0.25f, 1f);
        colors[(int)ImGuiCol.SliderGrab] = new Vector4(1f, 0.60f, 0.20f, 1f);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_fontTexture);
        ImGui.DestroyContext(_context);
    }
}
