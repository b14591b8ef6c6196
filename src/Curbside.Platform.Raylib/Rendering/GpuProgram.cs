using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>A compiled shader program with helpers to set uniforms while it is bound (missing uniforms are skipped).</summary>
internal sealed class GpuProgram : IDisposable
{
    private Shader _shader;

    public GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not build; raylib's log above says why.");
        }
    }

    public string Name { get; }

    public uint Id => _shader.Id;

    /// <summary>raylib's view of it, for plain DrawMesh calls.</summary>
    public Shader Shader => _shader;

    public int Location(string uniform) => Raylib_cs.Raylib.GetShaderLocation(_shader, uniform);

    public void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>Binds a sampler uniform to a texture unit (once, after building).</summary>
    public unsafe void SetSamplerUnit(string uniform, int unit)
    {
        var loc = Location(uniform);
        if (loc < 0)
        {
            return;
        }

        Use();
        Rlgl.SetUniform(loc, &unit, GlNative.UniformInt, 1);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Setting uniforms of the bound program; a location below zero is ignored.</summary>
internal static unsafe class Uniform
{
    public static void Set(int loc, int v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, GlNative.UniformInt, 1);
        }
    }

    /// <summary>The first <paramref name="count"/> entries of a vec4 array uniform.</summary>
    public static void Set(int loc, Vector4[] values, int count)
    {
        if (loc >= 0 && count > 0)
        {
            fixed (Vector4* p = values)
            {
                Rlgl.SetUniform(loc, p, GlNative.UniformVec4, Math.Min(count, values.Length));
            }
        }
    }

    public static void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, GlNative.UniformFloat, 1);
        }
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, GlNative.UniformVec2, 1);
        }
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, GlNative.UniformVec3, 1);
        }
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, GlNative.UniformVec4, 1);
        }
    }

    /// <summary>Uploads a row-vector (System.Numerics) matrix for column-vector use in GLSL.</summary>
    public static void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
        }
    }
}
