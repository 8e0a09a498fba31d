using System.Runtime.CompilerServices;

namespace Fusewick.Platform.Content;

/// <summary>
/// The first scene load of a process pays for more than its own work: the compiler's first pass
/// over the physics library (kept as IL, since precompiled it plays slower) and over the reader's
/// code for every kind of value, the reflection behind every authored field of every type, the
/// shared primitive meshes. Once a process, when the first content library is made, a thread of
/// its own does that part ahead on another core while the host goes on (opens its window, reads
/// its boot scene); the load then finds it done, or does what is not done yet itself. It touches
/// no other engine: it reads the templates with an engine of its own, makes its own physics world
/// and its own empty instances, and keeps nothing but the runtime's and the process's shared
/// caches; what it finds (a fault included) is found again, and reported, by the load.
/// </summary>
internal static class LoadWarmup
{
    private static int _started;

    /// <summary>Starts the warm-up for this content and these types, unless this process has started one already.</summary>
    public static void Start(TypeRegistry types, string contentRoot, IReadOnlyList<System.Reflection.Assembly> assemblies)
    {
        // On a single core it could only take turns with the load it means to help.
        if (Environment.ProcessorCount < 2 || Interlocked.Exchange(ref _started, 1) != 0) return;
        var list = types.RegisteredTypes();
        // Two threads where there are cores enough: the physics library's first pass alone takes
        // about as long as the load's first half, where the templates are read. Nothing of the
        // starting thread comes along: the engine being made is current there.
        using (ExecutionContext.SuppressFlow())
        {
            if (Environment.ProcessorCount >= 4)
            {
                new Thread(RunPhysics) { IsBackground = true, Name = "Load warm-up (physics)" }.Start();
                new Thread(() => RunContent(list, contentRoot, assemblies)) { IsBackground = true, Name = "Load warm-up (content)" }.Start();
            }
            else
            {
                new Thread(() =>
                {
                    RunPhysics();
                    RunContent(list, contentRoot, assemblies);
                }) { IsBackground = true, Name = "Load warm-up" }.Start();
            }
        }
    }

    // Nothing here may take the process down: whatever fails is met again, and reported, by the load.
    private static void RunPhysics()
    {
        try { Physics.PhysicsWarmup.Run(); }
        catch (Exception) { }
    }

    /// <summary>Does the content part of the warm-up on the calling thread.</summary>
    internal static void RunContent(IReadOnlyList<Type> types, string contentRoot, IReadOnlyList<System.Reflection.Assembly> assemblies)
    {
        try
        {
            // The shared primitive meshes are made once a process, whichever engine asks first.
            foreach (var shape in Enum.GetValues<Rendering.PrimitiveShape>())
                if (shape != Rendering.PrimitiveShape.None) Rendering.Primitives.Shared(shape);
        }
        catch (Exception) { }
        // The fields first: they take a few milliseconds, and every template the load reads meanwhile needs them.
        var seen = new HashSet<Type>();
        foreach (var type in types) Warm(type, seen);
        ReadTemplates(contentRoot, assemblies);
    }

    // An engine of its own that starts no game module and readies no asset: the systems a level
    // wakes made once, then every template read (and one copied), for the reader's and the
    // copier's code, each value kind's, each type's.
    private static void ReadTemplates(string contentRoot, IReadOnlyList<System.Reflection.Assembly> assemblies)
    {
        try
        {
            var engine = new Core.Engine(new Core.EngineOptions
            {
                ContentRoot = contentRoot,
                Assemblies = assemblies,
                ReadsOnly = true,
                Services = static e => Services.ServiceHub.Local(e, dataDirectory: null),
            });
            UI.UiSystem.Of(engine);
            UI.TextTables.Of(engine);
            Cameras.CameraSystem.Of(engine);
            Particles.ParticleRegistry.Of(engine);
            Physics.PhysicsWorld.Of(engine).Dispose();
            var material = new Rendering.Material();
            material.SetFloat("warm", 1f);
            material.SetVector("warm", System.Numerics.Vector4.One);
            material.Clone();
            var folder = Path.Combine(contentRoot, "templates");
            if (!Directory.Exists(folder)) return;
            Core.GameObject? first = null;
            // From the end of the list: a load running meanwhile reads its own from the start, so
            // the two meet in the middle rather than wait on each other's first steps.
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            Array.Reverse(files);
            foreach (var file in files)
            {
                try
                {
                    var template = engine.Content.LoadTemplate(Path.GetFileNameWithoutExtension(file));
                    first ??= template;
                }
                catch (ContentLoadException) { }
            }
            if (first is not null) Core.Cloner.CloneTree(first);
        }
        catch (Exception) { }
    }

    // The authored fields found, and each read and written back once on an instance no
    // constructor has run for, so no game code runs here.
    private static void Warm(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        try
        {
            var fields = AuthoredFields.For(type);
            if (fields.Length == 0 || type.IsAbstract) return;
            var instance = RuntimeHelpers.GetUninitializedObject(type);
            // Never finalised: a finaliser would run over fields no constructor set.
            GC.SuppressFinalize(instance);
            foreach (var field in fields)
            {
                field.SetValue(instance, field.GetValue(instance));
                var inner = field.FieldType.IsArray ? field.FieldType.GetElementType()!
                    : field.FieldType.IsGenericType ? field.FieldType.GetGenericArguments()[0]
                    : field.FieldType;
                if (AuthoredFields.IsAuthoredRecord(inner)) Warm(inner, seen);
            }
        }
        catch (Exception)
        {
            // A type the warm-up cannot handle is left to the load, which reports what is wrong.
        }
    }
}
