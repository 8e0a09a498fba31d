using System.Runtime.CompilerServices;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Tests;

/// <summary>Reading and writing authored fields gives what plain reflection gives, whatever way each field is reached.</summary>
public class AuthoredFieldAccessTests
{
    private sealed class Optional : Component
    {
        [Authored("tint")] public Color? Tint;
        [Authored("limit")] public float? Limit = 3f;
        [Authored("speed")] public float Speed;
        [Authored("label")] public string? Label;
    }

    private struct OptionalRecord
    {
        [Authored("tint")] public Color? Tint;
        [Authored("count")] public int? Count;
    }

    public static TheoryData<Type, string, object?> Values() => new()
    {
        { typeof(Optional), "tint", new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        { typeof(Optional), "tint", null },
        { typeof(Optional), "limit", 7.5f },
        { typeof(Optional), "limit", null },
        { typeof(Optional), "speed", 2f },
        { typeof(Optional), "label", "go" },
        { typeof(OptionalRecord), "tint", new Color(1f, 0f, 0.5f, 1f) },
        { typeof(OptionalRecord), "count", 12 },
        { typeof(OptionalRecord), "count", null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void WritesAndReadsAgreeWithReflection(Type owner, string name, object? value)
    {
        var field = AuthoredFields.Find(owner, name)!;
        // A struct is written in its box: the same box must show the value afterwards.
        var target = RuntimeHelpers.GetUninitializedObject(owner);

        field.SetValue(target, value);
        Assert.Equal(value, field.Field.GetValue(target));
        Assert.Equal(value, field.GetValue(target));

        field.Field.SetValue(target, null);
        Assert.Equal(field.Field.GetValue(target), field.GetValue(target));
    }

    [Fact]
    public void AnOptionalFieldWrittenOnOneObjectLeavesAnotherAlone()
    {
        var field = AuthoredFields.Find(typeof(Optional), "tint")!;
        var first = new Optional();
        var second = new Optional();
        field.SetValue(first, Color.Red);
        Assert.Equal(Color.Red, first.Tint);
        Assert.Null(second.Tint);
        Assert.Equal(3f, second.Limit);
    }
}
