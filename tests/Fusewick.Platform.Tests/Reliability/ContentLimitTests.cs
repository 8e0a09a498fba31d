/*
 * Loads oversized or malformed scenes through a real SimulationHost and checks how they are
 * refused. The constructor copies the fixture content into a temporary root and lists two scenes;
 * Write then creates the hostile one, with any templates it needs, before the host starts. The
 * test loads the good scene first and the hostile one after it, then looks at the active scene and
 * the log.
 */
using System.Text;
using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;

namespace Fusewick.Platform.Tests.Reliability;

/// <summary>
/// Authored files built to exhaust the loader: endless template chains, templates multiplying,
/// lists of a hundred thousand points, parents thousands deep, a pipe for a file. Each is refused
/// quickly with its file and place named, and the scene that was playing stays.
/// </summary>
public sealed class ContentLimitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fusewick-limits-").FullName;

    public ContentLimitTests()
    {
        // The content is copied because the tests add templates and a hostile scene, which must
        // not end up in the shared fixture folder.
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "reliability");
        foreach (var file in Directory.EnumerateFiles(fixture, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(fixture, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, ContentLibrary.BuildListFile), "{ \"scenes\": [\"scenes/good.json\", \"scenes/hostile.json\"] }");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The columns are the case name, how the error message must start, and a text it must contain.
    /// The names must match the cases in Write exactly. Places such as T16 and o129 depend on the
    /// current limits: o0 has no parent, so o129 is the first object with 129 of them, one more
    /// than a limit of 128. Change a limit and its place here must change too.
    /// </summary>
    public static TheoryData<string, string, string> Attacks => new()
    {
        { "a template chain 3000 deep", "content/templates/T16.json", $"nested more than {ContentLimits.MaxNesting} deep" },
        { "a parent chain of 50 templates", "content/templates/P16.json", $"nested more than {ContentLimits.MaxNesting} deep" },
        { "templates that each hold ten of the next", "content/templates/F2.json", $"builds more than {ContentLimits.MaxObjects} objects" },
        { "a 100,000-point spline", "content/scenes/hostile.json: object 'path', Spline._points", $"more than the {ContentLimits.MaxEntries} a list may hold" },
        { "a parent chain 5000 long", "content/scenes/hostile.json: object 'o129', parent", $"more than {ContentLimits.MaxHierarchyDepth} parents" },
        { "an escaped lone surrogate in a name", "content/scenes/hostile.json", "not valid Unicode" },
        { "a pipe as the scene file", "content/scenes/hostile.json", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_file_built_to_exhaust_the_loader_is_refused_with_its_place_named(string attack, string place, string reason)
    {
        Write(attack);
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = _root, Assemblies = [typeof(ContentLimitTests).Assembly] });
        // Gives the simulation a running scene, so the test can tell whether the refused load left
        // it alone.
        sim.Load("scenes/good.json");

        sim.Load("scenes/hostile.json");
        sim.Step(2);

        Assert.Equal("good", sim.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(sim.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(place, StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
        // A refusal must not log a line for each bad item, which could mean thousands of lines for
        // the larger cases.
        Assert.True(sim.Log.Entries.Count < 200, $"{attack}: {sim.Log.Entries.Count} log lines");
    }

    private void Write(string attack)
    {
        // Used as it stands by the template chain; the other cases replace it, apart from the
        // pipe, which returns early.
        var scene = "{\"objects\":[{\"template\":\"T0\"}]}";
        switch (attack)
        {
            case "a template chain 3000 deep":
                // The chain ends in a plain leaf, so it is finite and has no cycle. Only its depth
                // is wrong.
                for (int i = 0; i < 3000; i++) Template($"T{i}", $"{{\"objects\":[{{\"template\":\"T{i + 1}\"}}]}}");
                Template("T3000", "{\"objects\":[{\"name\":\"leaf\"}]}");
                break;
            case "a parent chain of 50 templates":
                // Here the next template hangs under this template's own object, so each level of
                // nesting also adds a parent.
                for (int i = 0; i < 50; i++) Template($"P{i}", $"{{\"objects\":[{{\"id\":\"r\",\"name\":\"p{i}\"}},{{\"id\":\"c\",\"template\":\"P{i + 1}\",\"parent\":\"r\"}}]}}");
                Template("P50", "{\"objects\":[{\"name\":\"leaf\"}]}");
                scene = "{\"objects\":[{\"template\":\"P0\"}]}";
                break;
            case "templates that each hold ten of the next":
                for (int i = 0; i < 8; i++)
                {
                    var text = new StringBuilder("{\"objects\":[{\"id\":\"r\",\"name\":\"f\"}");
                    // Templates F0 to F6 hold ten of the next and F7 holds none. From F0 that
                    // makes 1 + 10 + 100 and so on up to 10,000,000, over 11 million objects from
                    // eight small files. Eight levels are fewer than the chain above needs to be
                    // refused, so the object count is what stops it.
                    for (int k = 0; k < 10 && i < 7; k++) text.Append($",{{\"id\":\"c{k}\",\"template\":\"F{i + 1}\",\"parent\":\"r\"}}");
                    Template($"F{i}", text.Append("]}").ToString());
                }
                scene = "{\"objects\":[{\"template\":\"F0\"}]}";
                break;
            case "a 100,000-point spline":
                var points = new StringBuilder();
                for (int i = 0; i < 100_000; i++) points.Append(i == 0 ? "" : ",").Append($"{{\"position\":[{i},0,{i % 7}]}}");
                scene = $"{{\"objects\":[{{\"id\":\"path\",\"name\":\"Path\",\"components\":[{{\"type\":\"Spline\",\"_points\":[{points}]}}]}}]}}";
                break;
            case "a parent chain 5000 long":
                var chain = new StringBuilder("{\"objects\":[{\"id\":\"o0\",\"name\":\"o\"}");
                // Each object names the one before it as parent, giving a single line of 5000
                // objects without any template.
                for (int i = 1; i < 5000; i++) chain.Append($",{{\"id\":\"o{i}\",\"name\":\"o\",\"parent\":\"o{i - 1}\"}}");
                scene = chain.Append("]}").ToString();
                break;
            case "an escaped lone surrogate in a name":
                // The doubled backslash puts the escape itself into the file. It is well-formed
                // JSON, but D800 is half of a surrogate pair and stands for no character alone.
                scene = "{\"objects\":[{\"id\":\"a\",\"name\":\"bad \\ud800 name\"}]}";
                break;
            case "a pipe as the scene file":
                HostileFilesTests.MakeFifo(Path.Combine(_root, "scenes", "hostile.json"));
                // Returns before the write below, because opening a pipe for writing would wait
                // for a reader and hang the test.
                return;
        }
        File.WriteAllText(Path.Combine(_root, "scenes", "hostile.json"), scene);
    }

    /// <summary>
    /// The file name without its extension is the name by which scenes and other templates refer to
    /// it.
    /// </summary>
    private void Template(string name, string text) => File.WriteAllText(Path.Combine(_root, "templates", name + ".json"), text);
}
