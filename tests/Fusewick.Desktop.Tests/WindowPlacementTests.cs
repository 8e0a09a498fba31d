/*
 * Writes window placement files into temporary folders and checks what WindowPlacement loads from
 * them and how it saves. Saving goes by way of a temporary file beside the real one, so the tests
 * also look at what happens at that ".tmp" path.
 */
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The text "null" is valid JSON that yields no object, so it takes a different road from "not
    /// json", and both must end in a null placement.
    /// </summary>
    [Theory]
    [InlineData("{\"X\":10,\"Y\":20,\"Width\":800,\"Height\":600,\"Fullscreen\":true}", true)]
    [InlineData("{\"X\":10,\"Y\":20,\"Width\":20,\"Height\":600}", false)]   // too small to be a real window
    [InlineData("not json", false)]
    [InlineData("null", false)]
    public void SavedPlacementIsReadBackOnlyWhenSound(string text, bool expected)
    {
        var dir = Directory.CreateTempSubdirectory("fusewick-window-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, WindowPlacement.FileName), text);
            var placement = WindowPlacement.Load(dir.FullName, new Log());
            Assert.Equal(expected, placement is not null);
            // Rejected rows end here, with the folder still removed by the finally block; only the
            // sound row goes on to the save and reload.
            if (placement is null) return;
            Assert.Equal((10, 20, 800, 600, true), (placement.X, placement.Y, placement.Width, placement.Height, placement.Fullscreen));
            placement.Width = 900;
            placement.Save(dir.FullName, new Log());
            Assert.Equal(900, WindowPlacement.Load(dir.FullName, new Log())!.Width);
            Assert.False(File.Exists(Path.Combine(dir.FullName, WindowPlacement.FileName + ".tmp")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ALinkPlantedAtTheTemporaryFileIsNotWrittenThrough()
    {
        var dir = Directory.CreateTempSubdirectory("fusewick-window-");
        var outside = Directory.CreateTempSubdirectory("fusewick-window-outside-");
        try
        {
            var victim = Path.Combine(outside.FullName, "victim");
            File.WriteAllText(victim, "precious");
            // The link occupies the name that Save uses for its temporary file. Writing through it
            // would replace the text of the file in the other folder.
            File.CreateSymbolicLink(Path.Combine(dir.FullName, WindowPlacement.FileName + ".tmp"), victim);

            new WindowPlacement { Width = 700, Height = 900 }.Save(dir.FullName, new Log());

            Assert.Equal("precious", File.ReadAllText(victim));
            // The save must also succeed with the link in its way, not merely leave the target
            // alone.
            Assert.Equal(700, WindowPlacement.Load(dir.FullName, new Log())!.Width);
        }
        finally
        {
            dir.Delete(recursive: true);
            outside.Delete(recursive: true);
        }
    }
}
