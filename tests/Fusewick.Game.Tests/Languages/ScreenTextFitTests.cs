using Fusewick.Game.Tests.Pause;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Languages;

/// <summary>
/// Every screen of the game laid out in every language, in a tall and a wide window, with the
/// platform's text measure: no label may run out of its box, and none may have to shrink so far
/// that it stops being readable. The hints are tried for every device.
/// </summary>
public class ScreenTextFitTests
{
    /// <summary>The most a label may shrink to fit before its text counts as too long for its box.</summary>
    private const float SmallestReadableShrink = 0.7f;

    public enum Screen { Map, Pause, Settings, Shop, Win, Continue, Lose, Error, NoVideo, Toasts, ShopMessages }

    // Every line the result screens tell in passing, and the shop's answers to a hat too dear.
    private static readonly string[] ToastIds =
    [
        "result.novideo.collected", "result.novideo.continued", "result.skipped.collect", "result.skipped.continue",
        "result.failed.collect", "result.failed.continue", "result.watched.collected",
    ];

    public static TheoryData<string, Screen, int, int> Cases()
    {
        var data = new TheoryData<string, Screen, int, int>();
        using var sim = PauseWorld.Start();
        foreach (var code in TextTables.Of(sim.Engine).Codes)
            foreach (var screen in Enum.GetValues<Screen>())
            {
                data.Add(code, screen, 540, 960);
                data.Add(code, screen, 1280, 720);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLabelOfEveryScreenFitsItsBoxInEveryLanguage(string language, Screen screen, int width, int height)
    {
        using var sim = PauseWorld.Start();
        sim.Engine.Screen.Width = width;
        sim.Engine.Screen.Height = height;
        TextTables.Of(sim.Engine).SetLanguage(language);
        Assert.Equal(language, TextTables.Of(sim.Engine).Language);
        Open(sim, screen);

        var problems = new List<string>();
        Check(sim, problems, "");
        // Each hint in the words of every device.
        var hints = new List<DeviceHint>();
        sim.Engine.FindObjectsByType(hints);
        foreach (var hint in hints)
        {
            var label = hint.GetComponent<Label>()!;
            foreach (var device in Enum.GetValues<InputDevice>())
            {
                label.TextId = hint.TextIdFor(device);
                Check(sim, problems, $" ({device})");
            }
        }
        if (screen == Screen.Toasts)
        {
            var texts = TextTables.Of(sim.Engine);
            foreach (var id in ToastIds)
            {
                UIContainer.Instance!.Toast!.Show(texts.Get(id));
                sim.StepSeconds(0.5f);
                Check(sim, problems, $" ({id})");
            }
            // The tenth level's chest, opened.
            sim.Require("UI/Win Screen/Card/ChestCaption").GetComponent<Label>()!.Text = texts.Get("result.chest.caption");
            Check(sim, problems, " (chest)");
        }
        if (screen == Screen.ShopMessages)
        {
            var shop = ShopWindow.Instance!;
            foreach (int coins in (ReadOnlySpan<int>)[5000, 0])
            {
                sim.Engine.Prefs.SetInt(GameManager.CurrentMoneyString, coins);
                sim.Step();
                sim.ClickAt(shop.Cells[2].RecolorImgs[0]);
                Assert.NotNull(shop.Message);
                Check(sim, problems, $" ({coins} coins)");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        Assert.False(sim.Log.Contains("in the language tables"), "a screen names a text no table has");
    }

    private static void Open(SimulationHost sim, Screen screen)
    {
        var ui = UIContainer.Instance!;
        switch (screen)
        {
            case Screen.Map: break;
            case Screen.Pause: sim.Pause().Pause(); break;
            case Screen.Settings: sim.Pause().OpenSettings(); break;
            case Screen.Shop: ShopWindow.Instance!.SetWindowState(true); break;
            case Screen.Win: ui.WinCanvas!.GetComponent<CompleteWindow>()!.SetEnabled(true); break;
            case Screen.Continue: ui.ContinueCanvas!.GetComponent<CompleteWindow>()!.SetEnabled(true); break;
            case Screen.Lose: ui.LooseCanvas!.GetComponent<CompleteWindow>()!.SetEnabled(true); break;
            case Screen.NoVideo:
                sim.Engine.Services.LocalVideo.Mode = Fusewick.Platform.Services.RewardedVideoMode.NeverReady;
                ui.WinCanvas!.GetComponent<CompleteWindow>()!.SetEnabled(true);
                break;
            case Screen.Toasts: ui.WinCanvas!.GetComponent<CompleteWindow>()!.SetEnabled(true); break;
            case Screen.ShopMessages: ShopWindow.Instance!.SetWindowState(true); break;
            case Screen.Error:
                sim.Engine.Scenes.LoadSceneText(LevelFallback.ErrorScreen, LevelFallback.ErrorSceneName);
                break;
        }
        // Long enough for pops, counters and delayed buttons; screens that stop the clock still lay out.
        sim.StepSeconds(4f);
    }

    private static void Check(SimulationHost sim, List<string> problems, string suffix)
    {
        UiSystem.Of(sim.Engine).BuildDrawList();
        int frame = sim.Engine.Time.FrameCount;
        var labels = new List<Label>();
        sim.Engine.FindObjectsByType(labels);
        int checkedCount = 0;
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || label.LaidOutFrame != frame || label.Text.Length == 0 || label.DrawColor.A <= 0f) continue;
            checkedCount++;
            string where = $"{Path(label)} \"{label.Text}\"{suffix}";
            if (label.Overflows) problems.Add($"{where}: {label.BlockSize} in {label.LaidOutBox}");
            else if (label.FittedShrink < SmallestReadableShrink) problems.Add($"{where}: shrunk to {label.FittedShrink:0.00}");
        }
        if (checkedCount == 0) problems.Add("no label was on screen" + suffix);
    }

    private static string Path(Label label)
    {
        var names = new List<string>();
        for (var t = label.Transform; t is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
