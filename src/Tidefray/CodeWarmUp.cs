using System.Reflection;
using System.Runtime.CompilerServices;
using Tidefray.Engine;

namespace Tidefray;

/// <summary>
/// Compiles the game's and the engine's methods on a background thread of low priority once the first frame is
/// shown, so that the frames of the first scene change (the wake, the Starts, the first draw of a scene and the run)
/// find most of their code compiled instead of compiling it in the frame: in a build without ahead-of-time code that
/// was half of each of those frames. Methods of generic types and generic methods are left out (their
/// instantiations are not known here), and so are some virtual ones the runtime prepares only on their first call;
/// with ahead-of-time code this only looks each method's code up.
/// </summary>
internal static class CodeWarmUp
{
    public static void Start()
    {
        _ = FirstFrameGate.Passed.ContinueWith(_ =>
        {
            new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Run()
    {
        // The game first (the wake and the Starts of its first scene), then the engine and the window backend.
        foreach (var assembly in new[] { typeof(Tidefray.Game.Scenes.GameScenes).Assembly, typeof(GameHost).Assembly, typeof(Tidefray.Engine.Raylib.RaylibRenderer).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
                foreach (var m in type.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0) Prepare(m);
                foreach (var c in type.GetConstructors(all & ~BindingFlags.Static)) Prepare(c);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
    }
}
