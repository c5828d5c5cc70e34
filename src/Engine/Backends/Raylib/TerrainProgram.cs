using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>A compiled terrain shader and the uniforms it is given, looked up once.</summary>
internal sealed class TerrainProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = [];

    public TerrainProgram(string vertex, string fragment, string what)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = RL.Raylib.IsShaderValid(Shader) && Shader.Id != RL.Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"The {what} shader failed to compile; terrains are drawn without it.");
    }

    public RL.Shader Shader;
    public bool Valid { get; }

    /// <summary>The uniform's location (-1 when the shader does not use it); look names up at start-up, not per frame.</summary>
    public int Location(string name)
    {
        if (locations.TryGetValue(name, out int loc)) return loc;
        loc = Valid ? RL.Raylib.GetShaderLocation(Shader, name) : -1;
        locations[name] = loc;
        return loc;
    }

    public void Set(int location, float value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Float);
    }

    public void Set(int location, int value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Int);
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec3);
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0) DrawCalls.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec4);
    }

    public void Set(int location, Vector4[] values)
    {
        if (location >= 0) DrawCalls.SetShaderValueV(Shader, location, values, RL.ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>A row-vector matrix of the engine, handed over in the GPU's column order.</summary>
    public void Set(int location, Matrix4x4 value)
    {
        if (location >= 0) DrawCalls.SetShaderValueMatrix(Shader, location, Matrix4x4.Transpose(value));
    }

    public void Dispose()
    {
        if (Valid && Shader.Id != 0) RL.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
