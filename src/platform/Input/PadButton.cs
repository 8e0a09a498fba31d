namespace Fusewick.Platform.Input;

/// <summary>Controller buttons by where they sit (A is the bottom face button on every layout).</summary>
public enum PadButton
{
    A, B, X, Y,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}
