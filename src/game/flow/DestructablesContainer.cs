using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>The objects that disappear when the level's explosion goes off.</summary>
public sealed class DestructablesContainer : Behaviour
{
    [Authored] private GameObject[] _objects = [];

    /// <summary>The array itself, not a copy: every reader sees changes to its elements.</summary>
    public GameObject[] Objects => _objects;
}
