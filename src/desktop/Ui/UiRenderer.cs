/*
 * Turns the UI system's draw list into raylib batches, in list order, so later items cover earlier
 * ones. Shadows and images follow one path: BeginBox flushes, switches the box shader on and sets
 * its uniforms, BeginTriangles opens the batch and binds the texture, and Vertex emits the
 * corners. Text first leaves the shader through ShaderOff. The shader flag and the pending texture
 * id are shared between these steps, so BeginBox must come before BeginTriangles, and Rlgl.End
 * must close each box.
 */
using System.Numerics;
using Fusewick.Desktop.Rendering;
using Fusewick.Platform.Core;
using Fusewick.Platform.UI;
using Raylib_cs;
using PColor = Fusewick.Platform.Mathematics.Color;
using Image = Fusewick.Platform.UI.Image;

namespace Fusewick.Desktop.Ui;

/// <summary>
/// Draws the screen UI over the 3D view: the engine's UI draw list, back to front, in window
/// pixels. Boxes (images and shadows) go through the rounded-box shader, one draw each, with
/// the fill triangles the platform computes; text is drawn glyph by glyph from fonts sized for
/// the window. Nothing here allocates per frame once fonts and textures are loaded.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly Shader _shader;
    private readonly int _boxSizeLoc, _radiusLoc, _softnessLoc;
    private readonly GpuTextures _textures;
    private readonly UiFonts _fonts;
    /// <summary>
    /// raylib's built-in white texture lets plain boxes use the same shader path, since multiplying
    /// by white leaves the vertex colour unchanged. raylib owns it, so Dispose does not unload it.
    /// </summary>
    private readonly Texture2D _white;
    /// <summary>
    /// Scratch space that each image refills through FillTriangles; its contents mean nothing once
    /// DrawImage returns.
    /// </summary>
    private readonly List<Vector2> _triangles = new(64);
    private bool _shaderOn;
    private uint _boxTexture;
    private float _fontScale = 1f;

    public UiRenderer(Fusewick.Platform.Diagnostics.Log log, string contentRoot)
    {
        _textures = new GpuTextures(log);
        _fonts = new UiFonts(contentRoot, log);
        _shader = Raylib.LoadShaderFromMemory(UiShader.Vertex, UiShader.Fragment);
        _boxSizeLoc = Raylib.GetShaderLocation(_shader, "boxSize");
        _radiusLoc = Raylib.GetShaderLocation(_shader, "radius");
        _softnessLoc = Raylib.GetShaderLocation(_shader, "softness");
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws every enabled canvas; call after the 3D view and before the frame is shown.</summary>
    public void Draw(Engine engine)
    {
        var ui = engine.GetSystem<UiSystem>();
        if (ui is null) return;
        // Set before the list is built, so that layout measures with the fonts that will draw the
        // text.
        ui.TextMetrics = _fonts;
        var list = ui.BuildDrawList();
        if (list.Count == 0) return;
        // Glyphs come from the font of the size they end up at in the framebuffer (Retina: twice the units).
        _fontScale = DisplayScale.FramebufferScale;

        // Batched geometry is drawn with whatever GL state holds at the flush, so pending work
        // must go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        // The shadow quad's corners run clockwise on screen, which culling would discard as back
        // faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            switch (item.Kind)
            {
                case UiDrawKind.Shadow:
                    DrawShadow(item);
                    break;
                case UiDrawKind.Image:
                    DrawImage(item);
                    break;
                case UiDrawKind.Text:
                case UiDrawKind.TextShadow:
                    DrawText(item);
                    break;
            }
        }
        // Leaving the shader flushes the last box, which has to happen before culling is turned
        // back on. Depth testing can stay off, as BeginMode3D enables it for the next 3D view.
        ShaderOff();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawShadow(in UiDrawItem item)
    {
        var rect = item.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        // The shader's coverage reaches zero half the blur outside the edge, so the quad grows by
        // that plus a pixel of margin. A blur of 20 gives a rim of 11, and on a box 100 wide u
        // then runs from -0.11 to 1.11.
        float rim = (item.Blur * 0.5f) + 1f;
        BeginBox(rect.Width, rect.Height, item.Radius, item.Blur, _white);
        float u0 = -rim / rect.Width, v0 = -rim / rect.Height, u1 = 1f + (rim / rect.Width), v1 = 1f + (rim / rect.Height);
        BeginTriangles();
        Vertex(rect, u0, v0, item.Color); Vertex(rect, u1, v0, item.Color); Vertex(rect, u1, v1, item.Color);
        Vertex(rect, u0, v0, item.Color); Vertex(rect, u1, v1, item.Color); Vertex(rect, u0, v1, item.Color);
        Rlgl.End();
    }

    private void DrawImage(in UiDrawItem item)
    {
        var image = (Image)item.Graphic;
        var rect = item.Rect;
        var texture = _white;
        // With no sprite, or no GPU texture for it, the image is still drawn as a plain coloured
        // box.
        if (image.Sprite?.Texture is { } sprite && _textures.Get(sprite) is { } gpu)
        {
            texture = gpu;
            if (image.PreserveAspect && gpu.Height > 0) rect = Fit(rect, (float)gpu.Width / gpu.Height);
        }
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        // The triangles are in 0..1 box coordinates, so they follow the fitted rectangle when
        // Vertex scales them. An empty list means there is nothing to fill.
        image.FillTriangles(_triangles);
        if (_triangles.Count == 0) return;
        // Corners can't be rounder than half the shorter side: a 100 by 40 box asking for radius
        // 30 gets 20 and has fully round ends.
        float radius = MathF.Min(item.Radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        BeginBox(rect.Width, rect.Height, radius, 1f, texture);
        // Makes room before the first vertex, so a full batch is flushed here and not in the
        // middle of the shape.
        Rlgl.CheckRenderBatchLimit(_triangles.Count);
        BeginTriangles();
        for (int i = 0; i < _triangles.Count; i++)
        {
            var uv = _triangles[i];
            // The box coordinate doubles as the gradient position: 0 gives the top colour and 1
            // the bottom one.
            Vertex(rect, uv.X, uv.Y, Mix(item.Color, item.BottomColor, uv.Y));
        }
        Rlgl.End();
    }

    private void DrawText(in UiDrawItem item)
    {
        // The box shader reads texture coordinates as a position in the box, which would garble
        // glyphs taken from a font atlas.
        ShaderOff();
        var label = (Label)item.Graphic;
        var glyphs = label.Glyphs;
        // Whole-unit origins keep resting text from being blurred across neighbouring pixels.
        var origin = new Vector2(MathF.Round(item.Rect.X + item.Offset.X), MathF.Round(item.Rect.Y + item.Offset.Y));
        bool shadow = item.Kind == UiDrawKind.TextShadow;
        var plain = ToRaylib(item.Color);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            float size = glyph.Size * item.GlyphScale;
            var tint = plain;
            // A glyph's own colour still fades with its label: alpha 0.5 on both gives 0.25.
            // Shadows ignore it and keep one colour throughout.
            if (!shadow && glyph.HasColor) tint = ToRaylib(glyph.Color.WithAlpha(glyph.Color.A * item.Color.A));
            var position = origin + (new Vector2(glyph.X, glyph.Y) * item.GlyphScale);
            // The font is picked by framebuffer pixels but drawn in window units: size 20 at scale
            // 2 uses the 40 px face, still drawn 20 units high.
            Raylib.DrawTextCodepoint(_fonts.FontFor(glyph.Bold, size * _fontScale), glyph.Codepoint, position, size, tint);
        }
    }

    private void BeginBox(float width, float height, float radius, float softness, Texture2D texture)
    {
        // Uniforms apply to a whole batch, so the previous box must be drawn before its values are
        // replaced. This is why each box costs a draw call.
        Rlgl.DrawRenderBatchActive();
        if (!_shaderOn)
        {
            Raylib.BeginShaderMode(_shader);
            _shaderOn = true;
        }
        var size = new Vector2(width, height);
        Raylib.SetShaderValue(_shader, _boxSizeLoc, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radiusLoc, radius, ShaderUniformDataType.Float);
        // The shader divides by softness, so a shadow with zero blur needs this floor.
        Raylib.SetShaderValue(_shader, _softnessLoc, MathF.Max(0.5f, softness), ShaderUniformDataType.Float);
        _boxTexture = texture.Id;
    }

    // A change of draw mode resets the batch's texture, so the texture is bound after Begin.
    private void BeginTriangles()
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(_boxTexture);
    }

    private void ShaderOff()
    {
        if (!_shaderOn) return;
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        _shaderOn = false;
    }

    private static void Vertex(Fusewick.Platform.UI.Rect rect, float u, float v, PColor colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        // Coordinates below 0 or above 1 land outside the rectangle, which is how a shadow gets
        // its rim.
        Rlgl.Vertex2f(rect.X + (u * rect.Width), rect.Y + (v * rect.Height));
    }

    private static Fusewick.Platform.UI.Rect Fit(Fusewick.Platform.UI.Rect rect, float aspect)
    {
        // A box wider than the picture keeps its height and is narrowed; otherwise the width
        // stays. Aspect 2 in a 100 by 100 box gives 100 by 50, moved down 25 to stay centred.
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return rect with { X = rect.X + ((rect.Width - width) * 0.5f), Width = width };
        }
        float height = rect.Width / aspect;
        return rect with { Y = rect.Y + ((rect.Height - height) * 0.5f), Height = height };
    }

    private static PColor Mix(PColor top, PColor bottom, float t) => PColor.Lerp(top, bottom, t);

    private static Color ToRaylib(PColor colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        _textures.Dispose();
        _fonts.Dispose();
    }
}
