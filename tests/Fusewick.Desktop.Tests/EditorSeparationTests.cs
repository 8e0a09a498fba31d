namespace Fusewick.Desktop.Tests;

public class EditorSeparationTests
{
    // The content loader looks over every type of the executable; a type that derived from or
    // implemented an editor type would pull the editor into every normal start.
    [Fact]
    public void NoTypeOfTheExecutableIsBuiltOnAnEditorType()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(CommandLine).Assembly.GetTypes())
        {
            var shape = new List<Type>(type.GetInterfaces());
            if (type.BaseType is { } baseType) shape.Add(baseType);
            foreach (var part in shape)
                if (part.Assembly.GetName().Name == "Fusewick.Editor") offenders.Add($"{type.Name}: {part.Name}");
        }
        Assert.Empty(offenders);
    }
}
