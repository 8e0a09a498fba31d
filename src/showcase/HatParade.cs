/*
 * Lays out one model per list entry in a centred grid, puts the entry's hat on the model's mount,
 * and then turns the models together. Start fills the list of transforms that Update rotates.
 */
using System.Numerics;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Development aid for the hat showcase: a grid of runner models, each wearing one hat of the
/// list, slowly turning so every side of every hat can be checked against the runner's head.
/// </summary>
public sealed class HatParade : Behaviour
{
    [Authored] private ShopItem[] _items = [];
    [Authored] private GameObject? _modelTemplate;
    [Authored] private int _columns = 5;
    [Authored] private Vector2 _spacing = new(1.1f, 1.6f);
    [Authored] private float _turnDegreesPerSecond = 30f;
    [Authored] private float _startYaw;

    private readonly List<Transform> _models = new();

    protected override void Start()
    {
        if (_modelTemplate is null) return;
        int columns = Math.Max(1, _columns);
        // Division rounded up: 7 items in 5 columns give (7 + 4) / 5 = 2 rows.
        int rows = (_items.Length + columns - 1) / columns;
        for (int i = 0; i < _items.Length; i++)
        {
            int column = i % columns, row = i / columns;
            var model = Instantiate(_modelTemplate, Transform);
            // Centres the grid on this object: with 5 columns 1.1 apart, X runs from -2.2 to 2.2.
            // A short last row keeps the column positions of a full one.
            model.Transform.LocalPosition = new Vector3((column - ((columns - 1) * 0.5f)) * _spacing.X, 0f, (row - ((rows - 1) * 0.5f)) * _spacing.Y);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _startYaw * MathF.PI / 180f);
            _models.Add(model.Transform);
            var mount = model.GetComponent<CharacterContainer>()?.HatAnimator?.Transform;
            // A model without a mount, or an entry without a hat, stays bare but keeps its place
            // and still turns.
            if (mount is null || _items[i]?.Model is not { } hat) continue;
            var worn = Instantiate(hat, mount);
            worn.Transform.LocalPosition = Vector3.Zero;
            worn.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void Update()
    {
        if (_turnDegreesPerSecond == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turnDegreesPerSecond * MathF.PI / 180f * Time.UnscaledDeltaTime);
        foreach (var model in _models) model.LocalRotation = turn * model.LocalRotation;
    }
}
