using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.UI;

namespace Fusewick.Desktop;

/// <summary>
/// A banner across the top of the screen that tells the player, once, why progress is not being
/// saved (the data folder cannot be used, another copy owns it). It lives outside the scenes so a
/// level change does not cut it short, runs on unscaled time so the shop's pause does not hold it,
/// and goes away by itself.
/// </summary>
public sealed class FolderNotice : Behaviour
{
    public const float ShownSeconds = 8f;
    private const float FadeSeconds = 1f;

    private float _left = ShownSeconds;
    private CanvasGroup? _group;

    /// <summary>The banner's text, as shown.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Builds the banner in <paramref name="engine"/> and starts its time.</summary>
    public static FolderNotice Show(Engine engine, string text)
    {
        var root = new GameObject("Folder Notice");
        engine.Scenes.MarkPersistent(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var notice = root.AddComponent<FolderNotice>();
        notice.Text = text;
        notice._group = root.AddComponent<CanvasGroup>();
        notice._group.BlocksRaycasts = false;

        var panel = Child(root, "Panel");
        var panelRect = panel.AddComponent<UiRect>();
        panelRect.AnchorMin = new Vector2(0f, 0f);
        panelRect.AnchorMax = new Vector2(1f, 0f);
        panelRect.Pivot = new Vector2(0.5f, 0f);
        panelRect.AnchoredPosition = new Vector2(0f, 24f);
        panelRect.SizeDelta = new Vector2(-48f, 250f);
        var image = panel.AddComponent<Image>();
        image.Color = Color.Parse("#3A1E1EE6");
        image.CornerRadius = 28f;
        image.RaycastTarget = false;

        var message = Child(panel, "Message");
        var messageRect = message.AddComponent<UiRect>();
        messageRect.Stretch(36f, 20f, 36f, 20f);
        var label = message.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 40f;
        label.Bold = true;
        label.Color = Color.Parse("#FFF1E0FF");
        return notice;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    protected override void Update()
    {
        _left -= Engine.Time.UnscaledDeltaTime;
        if (_group is not null) _group.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0f) Engine.Destroy(GameObject);
    }
}
