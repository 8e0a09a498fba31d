/*
 * Gives cut-scene signals a target whose calls can be compared as text: the operations pass
 * through Note, except Fail, which throws instead.
 */
using System.Globalization;
using Fusewick.Platform.Core;
using Fusewick.Platform.Cutscenes;

namespace Fusewick.Platform.Tests.Cutscenes;

/// <summary>Public operations for cut-scene signals to call; notes each call with the player's time.</summary>
public sealed class SignalProbe : Behaviour
{
    [Authored("player")] public CutscenePlayer? Player;

    public List<string> Calls { get; } = new();

    private void Note(string call) => Calls.Add($"{call}@{(Player?.PlaybackTime ?? -1f).ToString(CultureInfo.InvariantCulture)}");

    public void Explode() => Note("Explode");
    public void SetShaking(bool isOn) => Note($"SetShaking({isOn})");
    public void SetLevel(float level) => Note($"SetLevel({level.ToString(CultureInfo.InvariantCulture)})");
    public void Burst(int count = 3) => Note($"Burst({count})");
    public void Fail() => throw new InvalidOperationException("probe failed on purpose");
}
