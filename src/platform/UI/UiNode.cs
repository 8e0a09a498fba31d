using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>One visible screen object at the last layout, in draw order.</summary>
internal readonly record struct UiNode(
    GameObject Object,
    Rect ScreenRect,
    Vector2 UnscaledPixelSize,
    float CanvasScale,
    float Alpha,
    bool Interactable,
    bool BlocksPointer,
    bool CatchesPointer,
    Button? Button,
    Button? EnclosingButton,
    Canvas Root);
