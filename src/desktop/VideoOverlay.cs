using System.Numerics;
using Fusewick.Desktop.Ui;
using Fusewick.Platform.Services;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>
/// What the local rewarded video looks like: a full-screen card over the game with a countdown
/// and a skip button once the video may be skipped. It takes the mouse, Escape and the controller's B for itself;
/// the game sees no input while it is up.
/// </summary>
public sealed class VideoOverlay : IDisposable
{
    public const string Title = "REWARDED VIDEO";
    public const string WhilePlaying = "Watch to the end for your reward";
    public const string Watched = "Thanks for watching!";
    public const string SkipText = "SKIP  >>";
    public const string CloseText = "CLOSE";

    private readonly UiFonts _fonts;
    private readonly string[] _seconds = new string[100];
    private readonly Fusewick.Platform.UI.TextTables _texts;

    public VideoOverlay(string contentRoot, Fusewick.Platform.Diagnostics.Log log, Fusewick.Platform.UI.TextTables texts)
    {
        _texts = texts;
        _fonts = new UiFonts(contentRoot, log);
        for (int i = 0; i < _seconds.Length; i++) _seconds[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the overlay's own clicks; call before the engine steps.</summary>
    public void HandleInput(LocalRewardedVideo video)
    {
        if (!video.IsShowing) return;
        // The game's input is held off while the video plays, so its queue of pressed keys is ours.
        bool skip = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((KeyboardKey)k == KeyboardKey.Escape) skip = true;
        if (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) skip = true;
        // A release the frame saw, or one of a click quicker than a frame.
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left) | QuickClicks.TakeTap(heldNow: false, seenHeld: false);
        if (released && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), SkipButton())) skip = true;
        if (skip) video.Skip();
    }

    public void Draw(LocalRewardedVideo video)
    {
        if (!video.IsShowing) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float unit = MathF.Min(w / 1080f, h / 1920f) * 2f;
        float progress = video.Duration <= 0 ? 1f : Math.Clamp(video.Elapsed / video.Duration, 0f, 1f);

        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(40, 22, 92, 255), new Color(12, 8, 36, 255));
        // A slow pulse of light so it reads as something playing.
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Raylib.GetTime() * 3f);
        Raylib.DrawCircleGradient(w / 2, (int)(h * 0.42f), 220 * unit, new Color(255, 170, 60, (int)(60 + 50 * pulse)), new Color(255, 170, 60, 0));

        var bold = _fonts.FontFor(true, 40 * unit * DisplayScale.FramebufferScale);
        DrawCentered(bold, _texts.Get("video.title", Title), new Vector2(w / 2f, h * 0.30f), 40 * unit, Color.White);
        var regular = _fonts.FontFor(false, 26 * unit * DisplayScale.FramebufferScale);
        if (video.PlayedToEnd) DrawCentered(_fonts.FontFor(true, 48 * unit * DisplayScale.FramebufferScale), CaptionText(video), new Vector2(w / 2f, h * 0.45f), 48 * unit, new Color(255, 214, 90, 255));
        else DrawCentered(regular, CaptionText(video), new Vector2(w / 2f, h * 0.30f + 52 * unit), 26 * unit, new Color(255, 255, 255, 190));

        int left = (int)MathF.Ceiling(MathF.Max(0f, video.Duration - video.Elapsed));
        // The countdown while it plays; once it has run to its end only the thanks are left.
        if (!video.PlayedToEnd)
            DrawCentered(_fonts.FontFor(true, 110 * unit * DisplayScale.FramebufferScale), _seconds[Math.Clamp(left, 0, _seconds.Length - 1)], new Vector2(w / 2f, h * 0.45f), 110 * unit, new Color(255, 214, 90, 255));

        float barWidth = w * 0.7f, barHeight = 14 * unit;
        var bar = new Rectangle((w - barWidth) / 2f, h * 0.58f, barWidth, barHeight);
        Raylib.DrawRectangleRounded(bar, 1f, 12, new Color(255, 255, 255, 40));
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(barHeight, barWidth * progress), barHeight), 1f, 12, new Color(255, 170, 60, 255));

        if (video.CanSkip)
        {
            var button = SkipButton();
            bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
            Raylib.DrawRectangleRounded(button, 0.5f, 12, hover ? new Color(255, 255, 255, 70) : new Color(255, 255, 255, 40));
            DrawCentered(bold, video.PlayedToEnd ? _texts.Get("video.close", CloseText) : _texts.Get("video.skip", SkipText), new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f), 26 * unit, Color.White);
        }
    }

    /// <summary>The line under the title: the thanks only once the video has run to its end.</summary>
    public static string Caption(LocalRewardedVideo video) => video.PlayedToEnd ? Watched : WhilePlaying;

    /// <summary>The same line in the player's language.</summary>
    public string CaptionText(LocalRewardedVideo video)
        => _texts.Get(video.PlayedToEnd ? "video.thanks" : "video.playing", Caption(video));

    private static Rectangle SkipButton()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float unit = MathF.Min(w / 1080f, h / 1920f) * 2f;
        float bw = 170 * unit, bh = 56 * unit;
        return new Rectangle(w - bw - 24 * unit, 24 * unit, bw, bh);
    }

    private static void DrawCentered(Font font, string text, Vector2 center, float size, Color color)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        Raylib.DrawTextEx(font, text, center - measured / 2f, size, 0, color);
    }

    public void Dispose() => _fonts.Dispose();
}
