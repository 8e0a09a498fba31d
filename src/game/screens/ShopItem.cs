using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// One hat of the shop's catalogue: its picture for the shop cell and the model the runner wears.
/// A hat authored without a picture gets one rendered from its model the first time the picture
/// is asked for, so the cell always shows the hat the runner will wear and hats still locked
/// cost nothing to load.
/// </summary>
public sealed class ShopItem : Asset
{
    [Authored("Sprite")] private Sprite? _sprite;

    /// <summary>The hat as worn: a template cloned under the runner's hat mount.</summary>
    [Authored] public GameObject? Model;

    /// <summary>How far above the hat the rendered picture looks from, in degrees; flat hats read better from higher up.</summary>
    [Authored] public float PortraitPitch = HatPortrait.DefaultPitch;

    /// <summary>The hat's picture in its cell: the authored one, else one rendered from <see cref="Model"/>.</summary>
    public Sprite? Sprite
    {
        get => _sprite ??= Model is not null ? HatPortrait.Render(Model, PortraitPitch) : null;
        set => _sprite = value;
    }
}
