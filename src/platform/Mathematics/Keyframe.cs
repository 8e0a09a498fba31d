namespace Fusewick.Platform.Mathematics;

/// <summary>One point of an <see cref="AnimationCurve"/>. Tangents are slopes in value per second.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
