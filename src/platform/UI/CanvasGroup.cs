using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>One alpha, and one switch for clicks, over an object and everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    [Authored("alpha")] private float _alpha = 1f;
    [Authored("interactable")] private bool _interactable = true;
    [Authored("blocksRaycasts")] private bool _blocksRaycasts = true;

    /// <summary>0 (invisible) to 1; values outside are clamped.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, buttons below draw as disabled and ignore clicks.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>When false, the pointer passes through this subtree to whatever lies under it.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
}
