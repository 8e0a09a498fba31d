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
        // First as a field used now and then, then as one used often enough to be compiled for.
        for (int round = 0; round < 2; round++)
        {
            field.SetValue(target, value);
            Assert.Equal(value, field.Field.GetValue(target));
            Assert.Equal(value, field.GetValue(target));

            field.Field.SetValue(target, null);
            Assert.Equal(field.Field.GetValue(target), field.GetValue(target));
            for (int i = 0; i < 1100; i++) field.SetValue(target, field.GetValue(target));
        }
    }

    // What reflection converts, the field still takes: nothing for a plain value, a whole number for a decimal one.
    [Theory]
    [InlineData("speed", null, 0f)]
    [InlineData("speed", 3, 3f)]
    public void ValuesReflectionConvertsAreStillConverted(string name, object? value, float expected)
    {
        var field = AuthoredFields.Find(typeof(Optional), name)!;
        var target = new Optional { Speed = 9f, Limit = 9f };
        for (int i = 0; i < 1100; i++) field.SetValue(target, field.GetValue(target));
        field.SetValue(target, value);
        Assert.Equal(expected, Convert.ToSingle(field.GetValue(target)));
    }

    [Fact]
    public void AValueOfTheWrongTypeIsRefusedAsReflectionRefusesIt()
    {
        var field = AuthoredFields.Find(typeof(Optional), "limit")!;
        var target = new Optional();
        for (int i = 0; i < 1100; i++) field.SetValue(target, field.GetValue(target));
        Assert.Throws<ArgumentException>(() => field.SetValue(target, 4));
        Assert.Throws<ArgumentException>(() => AuthoredFields.Find(typeof(Optional), "label")!.SetValue(target, 4));
        Assert.Equal(3f, target.Limit);
    }

    private sealed class Carrier : Component
    {
        [Authored("tint")] public Color? Tint;
        [Authored("speed")] public float Speed;
        [Authored("label")] public string? Label;
        [Authored("record")] public OptionalRecord Record;
    }

    [Fact]
    public void ACopyOfAnObjectCarriesEveryPlainValueBeforeAndAfterItsFieldsAreCompiledFor()
    {
        using var sim = Tests.Support.TestWorld.Start();
        var source = new GameObject("source").AddComponent<Carrier>();
        source.Tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        source.Speed = 4.5f;
        source.Label = "lit";
        source.Record = new OptionalRecord { Tint = Color.Red, Count = 7 };
        // Enough copies for every field to be compiled for (on a pool thread, so some copies
        // along the way are made either way).
        for (int i = 0; i < 1300; i++)
        {
            var copy = sim.Engine.Instantiate(source.GameObject).GetComponent<Carrier>()!;
            Assert.Equal(source.Tint, copy.Tint);
            Assert.Equal(4.5f, copy.Speed);
            Assert.Equal("lit", copy.Label);
            Assert.Equal(Color.Red, copy.Record.Tint);
            Assert.Equal(7, copy.Record.Count);
            sim.Engine.DestroyImmediate(copy.GameObject);
        }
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
