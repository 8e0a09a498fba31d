/*
 * Shows a coin total, a chest bar and a shelf of selectable cells, each drawn by its own Show
 * method from the fields. Start makes the cells before it shows the selection, because
 * ShowSelection works on the lists that MakeCells fills. Later changes come in through AddCoins,
 * which moves the chest on and starts a count-up routine, and SelectCell, which the cells' own
 * buttons call.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;
using Fusewick.Platform.UI;

namespace Fusewick.Showcase;

/// <summary>
/// Drives the toolkit's sample screen (content/showcase/sample-ui.json): a coin counter that
/// counts up, a chest bar, two buttons bound in the scene, and a shelf of cells made at run
/// time from a template, one of which can be picked.
/// </summary>
public sealed class UiSampleScreen : Behaviour
{
    [Authored("coins")] private int _coins = 1250;
    [Authored("coinsLabel")] private Label? _coinsLabel;
    [Authored("chest")] private Slider? _chest;
    [Authored("chestLabel")] private Label? _chestLabel;
    [Authored("chestSteps")] private int _chestSteps = 10;
    [Authored("chestStep")] private int _chestStep = 3;
    [Authored("shelf")] private Transform? _shelf;
    [Authored("cellTemplate")] private GameObject? _cellTemplate;
    [Authored("cellIcons")] private Sprite[] _cellIcons = [];
    [Authored("cellPrices")] private string[] _cellPrices = [];
    [Authored("selected")] private int _selected;
    [Authored("selectedText")] private string _selectedText = "SELECTED";
    [Authored("cellColor")] private Color _cellColor = Color.White;
    [Authored("selectedColor")] private Color _selectedColor = Color.White;
    [Authored("countSeconds")] private float _countSeconds = 0.6f;

    private readonly List<Image> _cellBackgrounds = new();
    private readonly List<Label> _cellLabels = new();
    /// <summary>
    /// The number now on the label, which trails _coins while a count is running; the next count
    /// starts from here.
    /// </summary>
    private int _shownCoins;
    private Routine? _counting;

    public int Coins => _coins;
    public int Selected => _selected;

    protected override void Start()
    {
        _shownCoins = _coins;
        MakeCells();
        ShowCoins(_coins);
        ShowChest();
        ShowSelection();
    }

    /// <summary>Bound to the screen's buttons in the scene, with the amount as the argument.</summary>
    public void AddCoins(int amount)
    {
        _coins += amount;
        // Wraps after the full bar: with 10 steps the values run 0 to 10, and 10 is followed by 0.
        _chestStep = (_chestStep + 1) % (_chestSteps + 1);
        ShowChest();
        // Two counts running together would both write the label, so the old one ends first and
        // the new one goes on from the number it had reached.
        StopRoutine(_counting);
        _counting = StartRoutine(CountUp(_shownCoins, _coins));
    }

    public void SelectCell(int index)
    {
        if (index < 0 || index >= _cellBackgrounds.Count) return;
        _selected = index;
        ShowSelection();
    }

    private void MakeCells()
    {
        if (_shelf is null || _cellTemplate is null) return;
        for (int i = 0; i < _cellIcons.Length; i++)
        {
            var cell = Instantiate(_cellTemplate, _shelf);
            cell.Name = $"Cell{i}";
            cell.SetActive(true);
            if (cell.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon) icon.Sprite = _cellIcons[i];
            var price = cell.Transform.Find("Price")?.GameObject.GetComponent<Label>();
            // Both lists take one entry per cell, even a null label, so that one index serves both
            // in ShowSelection.
            _cellBackgrounds.Add(cell.GetComponent<Image>()!);
            _cellLabels.Add(price!);
            // A for loop has a single variable for all its closures; without this copy a click
            // would pass the index left after the loop.
            int number = i;
            cell.GetComponent<Button>()?.OnClick.AddListener(() => SelectCell(number));
        }
    }

    private void ShowSelection()
    {
        for (int i = 0; i < _cellBackgrounds.Count; i++)
        {
            bool picked = i == _selected;
            _cellBackgrounds[i].Color = picked ? _selectedColor : _cellColor;
            if (_cellLabels[i] is { } label)
                label.Text = picked ? _selectedText : (i < _cellPrices.Length ? _cellPrices[i] : "");
        }
    }

    private void ShowChest()
    {
        float fill = _chestSteps > 0 ? (float)_chestStep / _chestSteps : 0f;
        if (_chest is not null) _chest.Value = fill;
        if (_chestLabel is not null) _chestLabel.Text = $"{(int)(fill * 100f + 0.5f)}%";
    }

    private void ShowCoins(int value)
    {
        _shownCoins = value;
        if (_coinsLabel is not null) _coinsLabel.Text = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> CountUp(int from, int to)
    {
        var count = Progress.Over(MathF.Max(0.01f, _countSeconds), Time);
        while (!count.Done)
        {
            count.Step();
            // Eases out, fast first and slow at the end: halfway through the time, 1 - 0.5 * 0.5 =
            // 0.75 of the difference is already shown.
            float eased = 1f - ((1f - count.Clamped) * (1f - count.Clamped));
            ShowCoins(from + (int)((to - from) * eased));
            yield return Wait.NextFrame;
        }
        ShowCoins(to);
    }
}
