/*
 * Runs the level verifier in the background and shows what it found. StartVerifying turns the
 * level into text and hands it to a task; DrawVerifyWindow calls CollectVerification on each draw,
 * which moves a finished task's outcome into _verified or _verifyProblem. The window then shows
 * progress, the problem or the table from DrawResults. The task itself writes none of these
 * fields, so they change only in the code that draws the interface.
 */
using System.Numerics;
using HALVERY.HC.Fusewick;
using ImGuiNET;

namespace Fusewick.Editor;

public sealed partial class LevelEditor
{
    private static readonly Vector4 WonColour = new(0.45f, 0.85f, 0.40f, 1f);
    private static readonly Vector4 LostColour = new(1f, 0.42f, 0.35f, 1f);

    /// <summary>
    /// Set from the start of a run until its outcome is collected. After that, one of _verified and
    /// _verifyProblem is set; StartVerifying clears both.
    /// </summary>
    private Task<IReadOnlyList<VariantResult>>? _verifying;
    private IReadOnlyList<VariantResult>? _verified;
    /// <summary>
    /// The exact text that was played, kept to tell whether the results still fit the level.
    /// </summary>
    private string? _verifiedScene;
    private string? _verifyProblem;
    private bool _verifyOpen;

    private void DrawVerifyButton()
    {
        bool running = _verifying is { IsCompleted: false };
        ImGui.BeginDisabled(running);
        if (ImGui.Button(running ? "Verifying..." : "Verify")) StartVerifying();
        ImGui.EndDisabled();
        // Still refers to the button. A disabled item reports no hover by default, so without the
        // flag the tooltip would be missing during a run.
        if (ImGui.IsItemHovered(ImGuiHoveredFlags.AllowWhenDisabled))
            ImGui.SetTooltip("The built-in pilot plays every path variant of the level as it stands");
    }

    // The pilot plays the level as it stands now, unsaved edits included, on a thread of its own:
    // each verification is its own run of the game, so the editor stays live meanwhile.
    private void StartVerifying()
    {
        // Written out before the task starts. The pilot gets a finished string, so edits made
        // during the run cannot change the level it plays.
        var scene = _doc.Write(out _);
        var options = new LevelVerifierOptions { ContentRoot = _host.ContentRoot };
        _verifiedScene = scene;
        _verified = null;
        _verifyProblem = null;
        _verifyOpen = true;
        _verifying = Task.Run(() => LevelVerifier.VerifyText(scene, _display, options));
        _status = "Verifying: the pilot plays every variant";
    }

    private void CollectVerification()
    {
        if (_verifying is not { IsCompleted: true } task) return;
        // Cleared first, so that each outcome is handled once.
        _verifying = null;
        if (task.IsCompletedSuccessfully)
        {
            _verified = task.Result;
            int won = _verified.Count(r => r.Won);
            _status = $"Verified: {won} of {_verified.Count} variants won";
        }
        else
        {
            // GetBaseException reaches through the task's AggregateException to the real cause. A
            // cancelled task has no exception, which is when the fallback text is used.
            _verifyProblem = task.Exception?.GetBaseException().Message ?? "the verification was stopped";
            _status = $"Could not verify: {_verifyProblem}";
        }
    }

    private void DrawVerifyWindow()
    {
        // Comes before the open test, so a run whose window was closed still ends with its result
        // in the status line.
        CollectVerification();
        if (!_verifyOpen) return;
        float width = ImGui.GetIO().DisplaySize.X;
        // Appearing applies the position only when the window comes up, so it can be moved
        // afterwards. The pivot of 0.5 centres it on that x.
        ImGui.SetNextWindowPos(new Vector2(width * 0.5f, 70), ImGuiCond.Appearing, new Vector2(0.5f, 0f));
        ImGui.SetNextWindowSize(new Vector2(560, 0), ImGuiCond.Appearing);
        if (!ImGui.Begin("Verify", ref _verifyOpen, ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.AlwaysAutoResize))
        {
            ImGui.End();
            return;
        }
        if (_verifying is not null)
        {
            ImGui.Text("The pilot is playing every variant...");
        }
        else if (_verifyProblem is not null)
        {
            ImGui.TextColored(LostColour, $"Could not verify: {_verifyProblem}");
        }
        else if (_verified is { } results)
        {
            // Old results stay visible when the level's current text differs, with a warning above
            // them.
            if (_verifiedScene != _doc.History.Current)
                ImGui.TextColored(new Vector4(1f, 0.8f, 0.4f, 1f), "The level has changed since: verify again to see the change.");
            DrawResults(results);
        }
        ImGui.End();
    }

    private static void DrawResults(IReadOnlyList<VariantResult> results)
    {
        // Has to return here: All is true for an empty list, so the last line would otherwise
        // claim that every variant was won.
        if (results.Count == 0)
        {
            ImGui.TextColored(LostColour, "No path variants: the scene has no runner, or its runner lists no paths.");
            return;
        }
        var flags = ImGuiTableFlags.Borders | ImGuiTableFlags.RowBg | ImGuiTableFlags.SizingFixedFit;
        if (ImGui.BeginTable("results", 6, flags))
        {
            ImGui.TableSetupColumn("Variant");
            ImGui.TableSetupColumn("Result");
            ImGui.TableSetupColumn("Time to win");
            ImGui.TableSetupColumn("Stops");
            ImGui.TableSetupColumn("Tightest margin");
            ImGui.TableSetupColumn("Difficulty");
            ImGui.TableHeadersRow();
            foreach (var r in results)
            {
                ImGui.TableNextRow();
                ImGui.TableNextColumn(); ImGui.Text(r.PathName);
                // A variant that was not won and has any outcome other than Caught is shown as
                // stalled.
                ImGui.TableNextColumn(); ImGui.TextColored(r.Won ? WonColour : LostColour, r.Won ? "won" : r.Outcome == VariantOutcome.Caught ? "caught" : "stalled");
                ImGui.TableNextColumn(); ImGui.Text(r.Won ? $"{r.TimeToWin:0.0} s" : "-");
                ImGui.TableNextColumn(); ImGui.Text($"{r.Stops}");
                // A margin that is infinite or not a number is shown as words instead of a
                // distance.
                ImGui.TableNextColumn(); ImGui.Text(float.IsFinite(r.TightestMargin) ? $"{r.TightestMargin:0.00} m" : "no cone near");
                ImGui.TableNextColumn(); ImGui.Text(r.Won ? $"{r.Difficulty:0.00}" : "-");
            }
            ImGui.EndTable();
        }
        // What a level owes a new player, beyond being winnable.
        foreach (var r in results)
        {
            if (!r.CaughtWhenNeverStopping) ImGui.TextColored(LostColour, $"{r.PathName}: a runner who never stops is not caught; the level asks nothing.");
            if (!r.StartClear) ImGui.TextColored(LostColour, $"{r.PathName}: a cone reaches the spot where the runner waits for the first touch.");
        }
        bool all = results.All(r => r.Won);
        ImGui.TextColored(all ? WonColour : LostColour, all ? "Every variant was won." : "Not every variant was won.");
    }
}
