using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Platform.Raylib;

/// <summary>
/// Binds raylib's native calls ahead of their first use. The runtime allocates as it binds a native call
/// the first time it is made, so a call first made mid-game (freeing a mesh or a texture as a scene's
/// copies are let go, making an image effect's picture) cost that frame an allocation. Binding all of
/// them takes about 50 ms, so it runs on a worker thread while the window opens.
/// </summary>
public static class NativeCalls
{
    private static readonly Type[] Bound = [typeof(Raylib_cs.Raylib), typeof(Rlgl)];

    /// <summary>Starts <see cref="Bind"/> on a worker thread.</summary>
    public static Task BindAhead() => Task.Run(Bind);

    /// <summary>Binds every native call of raylib's bindings; ones the library lacks are left to fail when called.</summary>
    public static void Bind()
    {
        foreach (var type in Bound)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                {
                    continue;
                }

                try
                {
                    Marshal.Prelink(method);
                }
                catch (EntryPointNotFoundException)
                {
                    // Declared by the bindings, missing from this build of raylib.
                }
            }
        }
    }
}
