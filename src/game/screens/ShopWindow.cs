using System.Globalization;
using System.Numerics;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The hat shop: one cell per hat of the catalogue, made on creation; hats are offered as the
/// level grows (0 to level / 2 + 3), cost a flat price, and owned ones are picked for free.
/// Ownership is a bit set and the pick a number, both in the preference store. Opening the shop
/// holds the game's clock; closing lets go of it at normal speed and puts the picked hat on the
/// runner.
/// </summary>
public sealed class ShopWindow : Behaviour
{
    public const string CurHatNumString = "CurHatNum";
    public const string LastUnlockedHatString = "LastUnlockedHat";
    public const string BoughtHatsString = "LastUnlockedHat";
    public const int HatCost = 5000;

    /// <summary>Owned hats are bits of one int, so numbers 0 to 30 can be recorded.</summary>
    public const int MaxHatNum = 30;

    private const string SelectedText = "SELECTED";
    private const string SelectedTextId = "shop.selected";
    private const float PopSeconds = 0.28f;
    private const float PopFrom = 0.82f;

    // What the shop tells the player, in one place.
    private const string MissingOneText = "<color=#C0503F>1 more coin needed</color>";
    private const string MissingManyText = "<color=#C0503F>{0} more coins needed</color>";

    // The shop's answers run on the real clock: the game's clock stands still while it is open.
    private const float ShakeSeconds = 0.45f;
    private const float ShakeReach = 14f;
    private const float CellPopSeconds = 0.3f;
    private const float CountDownSeconds = 0.6f;
    private const float MessageSeconds = 2.5f;

    private static readonly EngineLocal<SceneLookup.Entry<ShopWindow>> _instance = new();

    [Authored] private ShopItem[] _shopItem = [];
    [Authored] private GameObject? _shopContainer;
    [Authored] private GameObject? _shopItemTemplate;
    [Authored] private Sprite? _lockSprite;
    [Authored] private Label? _totalMoneyText;
    [Authored] private Color _unlockedColor = Color.White;
    [Authored] private Color _lockedColor = new(0.55f, 0.52f, 0.7f, 1f);
    [Authored] private Color _selectedColor = new(1f, 0.95f, 0.78f, 1f);
    [Authored] private Canvas? _rootCanvas;

    // Presentation only: the HUD button that opens the shop before play (showing the worn hat),
    // the panel that pops in, the shade that fades in, the lock's tint, and the price colours
    // that say whether a hat is affordable.
    [Authored] private GameObject? _openButton;
    [Authored] private Image? _openButtonIcon;
    [Authored] private GameObject? _popPanel;
    [Authored] private CanvasGroup? _fadeGroup;
    [Authored] private Color _lockedIconColor = Color.White;
    [Authored] private Color _priceColor = new(0.35f, 0.24f, 0.17f, 1f);
    [Authored] private Color _tooDearColor = new(0.78f, 0.33f, 0.3f, 1f);
    [Authored] private Color _selectedTextColor = new(0.18f, 0.66f, 0.4f, 1f);
    // The runner's portrait, which wears the hat last tapped, and the line that answers a tap.
    [Authored] private Image? _portraitHead;
    [Authored] private Image? _portraitHat;
    [Authored] private Label? _messageLabel;

    private ShopItemContainer[] _curShopItems = [];
    private Routine? _pop;
    private string _restingMessage = "";
    private float _messageLeft;
    private UiRect? _shaking;
    private Vector2 _shakeHome;
    private float _shakeT = -1f;
    private Transform? _popping;
    private float _popT = -1f;
    private int _countFrom;
    private int _countTo;
    private float _countT = -1f;
    private int _countShown;
    private int _previewNum = -1;
    private bool _warnedSelection;
    private bool _warnedOwned;

    public static ShopWindow? Instance => SceneLookup.Find(_instance);

    /// <summary>The number of the selected hat as stored (0 when absent).</summary>
    public int CurHatNum => Prefs.GetInt(CurHatNumString, 0);

    /// <summary>The owned hats as stored: bit i set means hat i is owned (only hat 0 when absent).</summary>
    public int BoughtHatsInt => Prefs.GetInt(LastUnlockedHatString, 1);

    /// <summary>Whether the shop is on screen.</summary>
    public bool IsOpen => _rootCanvas is { Enabled: true };

    /// <summary>The catalogue, in order; a hat's number is its index.</summary>
    public IReadOnlyList<ShopItem> Catalogue => _shopItem;

    /// <summary>The cells made on creation, one per catalogue entry and in the same order.</summary>
    public IReadOnlyList<ShopItemContainer> Cells => _curShopItems;

    private GameManager? _gameManager => GameManager.Instance;

    // Without a game flow controller in the scene (a shop showcase) the same keys are read directly.
    private int CurLevel => _gameManager?.CurLevel ?? Prefs.GetInt(GameManager.LevelNumString, 1);

    private int CurMoney
    {
        get => _gameManager?.CurMoney ?? Prefs.GetInt(GameManager.CurrentMoneyString, 0);
        set
        {
            if (_gameManager is { } game) game.CurMoney = value;
            else Prefs.SetInt(GameManager.CurrentMoneyString, value);
        }
    }

    /// <summary>The hat that is worn and shown as selected: the stored one, or hat 0 when the catalogue no longer holds it.</summary>
    private int WornHatNum
    {
        get
        {
            int selected = CurHatNum;
            if (selected >= 0 && selected < _shopItem.Length) return selected;
            if (!_warnedSelection && _shopItem.Length > 0)
            {
                _warnedSelection = true;
                // Named after the stored value the player's pick is read from.
                LogWarning($"The selected hat {selected} is not in the catalogue of {_shopItem.Length} hats; hat 0 is worn instead;", nameof(CurHatNum));
            }
            return 0;
        }
    }

    /// <summary>The hat the runner's portrait wears: the last one tapped, else the selected one (-1 without a catalogue).</summary>
    public int PortraitHatNum => _previewNum;

    /// <summary>The answer to the last tap, while it shows; null once the line is back to its hint.</summary>
    public string? Message => _messageLeft > 0f ? _messageLabel?.Text : null;

    /// <summary>Whether a price tag is shaking (a tap on a hat the player cannot afford).</summary>
    public bool IsShakingPrice => _shakeT >= 0f;

    /// <summary>Whether a cell is popping (a hat just bought).</summary>
    public bool IsPoppingCell => _popT >= 0f;

    protected override void Awake()
    {
        PopulateShop();
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
        ShowWornHatOnButton();
        if (_messageLabel is not null) _restingMessage = _messageLabel.Text;
        if (_portraitHead is not null) _portraitHead.Sprite = UiIcons.Get(Engine, UiIcons.Kind.RunnerHead);
        ShowOnPortrait(_shopItem.Length > 0 ? WornHatNum : -1);
    }

    // A level left with the shop open does not leave the next one frozen.
    protected override void OnDestroy() => Time.ReleaseHold(this);

    protected override void Update()
    {
        // The shop is for before play: its button goes once the run is under way.
        if (_openButton is { ActiveSelf: true } && _gameManager is { IsGameActive: true }) _openButton.SetActive(false);
        float dt = Time.UnscaledDeltaTime;
        StepShake(dt);
        StepPop(dt);
        StepCount(dt);
        if (_messageLeft > 0f)
        {
            _messageLeft -= dt;
            if (_messageLeft <= 0f && _messageLabel is not null) ShowRestingMessage(_messageLabel);
        }
    }

    /// <summary>The template of the selected hat, for the runner's hat mount; null when the catalogue is empty.</summary>
    public GameObject? GetSelectedHat()
    {
        if (_shopItem.Length == 0) return null;
        return _shopItem[WornHatNum]?.Model;
    }

    /// <summary>Bound to the shop's open and close buttons.</summary>
    public void SetWindowState(bool active)
    {
        if (_rootCanvas is not null) _rootCanvas.Enabled = active;
        if (active)
        {
            _countT = -1f;
            UpdateCurMoneyLabel();
            UpdateShopView();
            if (_shopItem.Length > 0) ShowOnPortrait(WornHatNum);
            Time.TakeHold(this);
            StopRoutine(_pop);
            _pop = StartRoutine(PopIn());
        }
        else
        {
            StopRoutine(_pop);
            _pop = null;
            ResetPop();
            SwapHat();
            ShowWornHatOnButton();
            // Closing runs the game at normal speed, whatever it ran at before; other holds stay.
            Time.ReleaseHold(this);
            Time.BaseScale = 1f;
        }
    }

    private void UpdateCurMoneyLabel()
    {
        if (_totalMoneyText is not null) _totalMoneyText.Text = CurMoney.ToString(CultureInfo.InvariantCulture);
    }

    private void SwapHat() => ActorController.Instance?.SpawnCurHatModel(GetSelectedHat());

    private static int OfferLimit(int level) => (level / 2) + 3;

    private static bool IsOwned(int bought, int num) => num is >= 0 and <= MaxHatNum && (bought & (1 << num)) != 0;

    private void PopulateShop()
    {
        int limit = OfferLimit(CurLevel);
        _curShopItems = new ShopItemContainer[_shopItem.Length];
        if (_shopItem.Length > MaxHatNum + 1)
            LogError($"The catalogue holds {_shopItem.Length} hats but only {MaxHatNum + 1} can be owned; the rest stay locked;");
        WarnOwnedBeyondCatalogue();
        // A shop without its screen (a bare catalogue in a test scene) still serves the runner its hat.
        if (_shopItemTemplate is null || _shopContainer is null)
        {
            _curShopItems = [];
            return;
        }
        for (int i = 0; i < _shopItem.Length; i++)
        {
            var cell = Instantiate(_shopItemTemplate, _shopContainer.Transform);
            cell.Name = $"Hat{i}";
            cell.SetActive(true);
            var container = cell.GetComponent<ShopItemContainer>();
            if (container is null)
            {
                LogError("The cell template has no ShopItemContainer;");
                Destroy(cell);
                _curShopItems = [];
                return;
            }
            _curShopItems[i] = container;
            var item = _shopItem[i];
            if (i > limit || i > MaxHatNum || item is null)
            {
                if (container.ItemImage is not null)
                {
                    container.ItemImage.Sprite = _lockSprite;
                    container.ItemImage.Color = _lockedIconColor;
                }
                Tint(container, _lockedColor);
                container.DisableIfUnlocked?.SetActive(false);
            }
            else
            {
                if (container.ItemImage is not null) container.ItemImage.Sprite = item.Sprite;
                if (container.PriceLabel is not null) container.PriceLabel.Text = HatCost.ToString(CultureInfo.InvariantCulture);
                int num = i;
                container.ItemButton?.OnClick.AddListener(() => OnButtonClick(num));
            }
        }
        UpdateShopView();
    }

    private void UpdateShopView()
    {
        int limit = OfferLimit(CurLevel);
        int bought = BoughtHatsInt;
        int selected = WornHatNum;
        bool affordable = CurMoney > HatCost;
        for (int i = 0; i < _curShopItems.Length; i++)
        {
            if (i > limit || i > MaxHatNum || _shopItem[i] is null) continue;
            var cell = _curShopItems[i];
            var price = cell.PriceLabel;
            if (IsOwned(bought, i))
            {
                if (price is not null) price.Enabled = true;
                // An owned hat hides its price tag; the selected one shows it again, reading "SELECTED".
                cell.DisableIfUnlocked?.SetActive(i == selected);
                if (i == selected && price is not null) price.Text = TextTables.Of(Engine).Get(SelectedTextId, SelectedText);
            }
            if (price is not null) price.Color = i == selected && IsOwned(bought, i) ? _selectedTextColor : affordable ? _priceColor : _tooDearColor;
            Tint(cell, i == selected ? _selectedColor : _unlockedColor);
        }
    }

    private void OnButtonClick(int num)
    {
        // Whatever happens next, the player sees the hat on the runner first.
        ShowOnPortrait(num);
        if (!IsOwned(BoughtHatsInt, num))
        {
            // Exactly the price is not enough.
            int money = CurMoney;
            if (money <= HatCost)
            {
                RefuseTooDear(num, HatCost + 1 - money);
                return;
            }
            CurMoney -= HatCost;
            BuyItem(num);
            Engine.Audio.Play(SoundCue.Purchase);
            StartCountDown(money, CurMoney);
            StartPop(num);
        }
        Prefs.SetInt(CurHatNumString, num);
        UpdateShopView();
    }

    private void BuyItem(int num)
    {
        if (num > MaxHatNum) return;
        Prefs.SetInt(LastUnlockedHatString, BoughtHatsInt + (1 << num));
        UpdateCurMoneyLabel();
    }

    private void RefuseTooDear(int num, int missing)
    {
        var texts = TextTables.Of(Engine);
        Say(missing == 1 ? texts.Get("shop.missing.one", MissingOneText) : texts.Format("shop.missing.many", MissingManyText, missing));
        if (_shaking is not null) _shaking.AnchoredPosition = _shakeHome;
        _shaking = _curShopItems[num].DisableIfUnlocked?.GetComponent<UiRect>();
        if (_shaking is null) return;
        _shakeHome = _shaking.AnchoredPosition;
        _shakeT = 0f;
    }

    // The line under the hats goes back to its own text, in the language it is in now.
    private void ShowRestingMessage(Label label)
    {
        label.Text = _restingMessage;
        if (label.TextId.Length > 0) label.TextId = label.TextId;
    }

    private void Say(string text)
    {
        if (_messageLabel is null) return;
        _messageLabel.Text = text;
        _messageLeft = MessageSeconds;
    }

    private void ShowOnPortrait(int num)
    {
        _previewNum = num;
        if (_portraitHat is null) return;
        var item = num >= 0 && num < _shopItem.Length ? _shopItem[num] : null;
        _portraitHat.Sprite = item?.Sprite;
        _portraitHat.Enabled = item is not null;
    }

    private void StepShake(float dt)
    {
        if (_shakeT < 0f || _shaking is null) return;
        _shakeT += dt;
        float k = _shakeT / ShakeSeconds;
        if (k >= 1f)
        {
            _shaking.AnchoredPosition = _shakeHome;
            _shakeT = -1f;
            return;
        }
        float offset = MathF.Sin(k * MathF.PI * 6f) * ShakeReach * (1f - k);
        _shaking.AnchoredPosition = _shakeHome + new Vector2(offset, 0f);
    }

    private void StartPop(int num)
    {
        if (_popping is not null) _popping.LocalScale = Vector3.One;
        _popping = _curShopItems.Length > num ? _curShopItems[num].Transform : null;
        _popT = _popping is null ? -1f : 0f;
    }

    private void StepPop(float dt)
    {
        if (_popT < 0f || _popping is null) return;
        _popT += dt;
        float k = _popT / CellPopSeconds;
        if (k >= 1f)
        {
            _popping.LocalScale = Vector3.One;
            _popT = -1f;
            return;
        }
        float size = 1f + (0.22f * MathF.Sin(k * MathF.PI));
        _popping.LocalScale = new Vector3(size, size, 1f);
    }

    private void StartCountDown(int from, int to)
    {
        _countFrom = from;
        _countTo = to;
        _countShown = from;
        _countT = 0f;
        if (_totalMoneyText is not null) _totalMoneyText.Text = from.ToString(CultureInfo.InvariantCulture);
    }

    private void StepCount(float dt)
    {
        if (_countT < 0f || _totalMoneyText is null) return;
        _countT += dt;
        float k = Math.Clamp(_countT / CountDownSeconds, 0f, 1f);
        int value = (int)(_countFrom + ((long)(_countTo - _countFrom) * (double)(k * (2f - k))));
        if (value != _countShown)
        {
            _countShown = value;
            _totalMoneyText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
        if (k >= 1f)
        {
            _countT = -1f;
            _totalMoneyText.Text = _countTo.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void WarnOwnedBeyondCatalogue()
    {
        if (_warnedOwned || _shopItem.Length > MaxHatNum) return;
        int beyond = (int)((uint)BoughtHatsInt >> _shopItem.Length);
        if (beyond == 0) return;
        _warnedOwned = true;
        LogWarning($"Owned hats beyond the catalogue of {_shopItem.Length} hats are kept but not shown;", nameof(PopulateShop));
    }

    private void ShowWornHatOnButton()
    {
        if (_openButtonIcon is null || _shopItem.Length == 0) return;
        _openButtonIcon.Sprite = _shopItem[WornHatNum]?.Sprite;
    }

    private static void Tint(ShopItemContainer cell, Color colour)
    {
        foreach (var image in cell.RecolorImgs)
            if (image is not null) image.Color = colour;
    }

    private IEnumerator<Wait> PopIn() => PanelPop.In(Time, _popPanel, _fadeGroup, PopSeconds, PopFrom);

    private void ResetPop() => PanelPop.Reset(_popPanel, _fadeGroup);
}
