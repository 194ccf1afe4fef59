using System.Reflection;
using System.Runtime.CompilerServices;

namespace Coachline;

/// <summary>
/// Compiles the game's own code on worker threads while the window opens, so building the
/// first scene and drawing its first frame do not stop to compile each method they meet.
/// </summary>
/// <remarks>
/// Called just before the window opens, which takes the main thread 100 ms or more: the
/// main thread then compiles about half as much before the first frame, and that frame comes
/// sooner. Headless there is no such wait to fill, so only the window starts it.
/// </remarks>
internal static class JitWarmUp
{
    public static void Start()
    {
        Assembly[] ours = [typeof(Game.Shell.GameScenes).Assembly, typeof(Engine.GameHost).Assembly, typeof(Engine.Raylib.RaylibPlatform).Assembly];
        foreach (var assembly in ours)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static a => Compile(a), assembly, preferLocal: false);
        }
    }

    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        catch (Exception)
        {
            return;
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var method in type.GetMethods(all))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception)
                {
                    // Whatever cannot be compiled ahead (a native entry point, say) is left
                    // for its first call, as it would have been anyway: a warm-up never stops the game.
                }
            }
        }
    }
}
