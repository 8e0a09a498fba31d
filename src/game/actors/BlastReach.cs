using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The level's blast reaching the guards, the moment it goes off: guards within reach are thrown
/// as ragdolls with their cones out; the others stop sweeping, turn to the blast and lower their
/// cones. Sits on the explosion, which the game flow switches on at the moment of the blast.
/// </summary>
public sealed class BlastReach : Behaviour
{
    /// <summary>Metres (along the ground) within which a guard is thrown.</summary>
    [Authored] private float _throwRadius = 13f;
    /// <summary>Speed a thrown guard leaves with at the blast, m/s; less the farther it stood.</summary>
    [Authored] private float _throwSpeed = 10f;

    private readonly List<EnemyController> _guards = new(8);

    public float ThrowRadius => _throwRadius;

    protected override void OnEnable()
    {
        var centre = Transform.Position;
        _guards.Clear();
        Engine.FindObjectsByType(_guards);
        foreach (var guard in _guards)
        {
            var gap = guard.Transform.Position - centre;
            gap.Y = 0f;
            float distance = gap.Length();
            bool thrown = distance <= _throwRadius;
            float falloff = _throwRadius > 0f ? 1f - 0.5f * Math.Clamp(distance / _throwRadius, 0f, 1f) : 1f;
            guard.CatchBlast(centre, thrown, _throwSpeed * falloff);
        }
        _guards.Clear();
    }
}
