/*
 * Forwards the backend's drawing calls to raylib and rlgl and, while Recording holds a list, adds
 * an action that repeats the call. A wrapper makes its own call first, then passes the arguments
 * to a Keep method, or adds the library method itself when there are none. The Keep closures call
 * the library and not these wrappers, so a replay adds nothing to the list it is running. Later
 * calls rely on bindings and matrices set by earlier ones, so the list must run in order, with the
 * textures, shaders, meshes and targets it names still loaded.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Every window-library call the backend makes while it draws a frame goes through here, to the
/// library as it is. While <see cref="Recording"/> is set, each call is also kept as the same call
/// with the same arguments (buffers copied), so a frame can be drawn again without the engine: the
/// replay benchmark measures the game's frame against exactly the drawing it asked for. Nothing is
/// kept or allocated while no recording is open.
/// </summary>
internal static unsafe class DrawCalls
{
    /// <summary>Where the calls of the frames drawn now are kept, in order; null (the rule): nothing is kept.</summary>
    public static List<Action>? Recording { get; set; }

    /// <summary>While recording: where each part of the frame begins in <see cref="Recording"/>, by name (the sky, the terrain, a pass, the UI).</summary>
    public static List<(int At, string Part)> Parts { get; } = [];

    /// <summary>Names the part of the frame the next calls draw (kept only while recording).</summary>
    public static void Part(string name)
    {
        // The mark is the index the next kept call will get: after 40 calls, Part("sky") stores
        // (40, "sky"), and that part runs up to the next mark. Nothing in this class empties
        // Parts, so marks of an earlier recording stay until the caller clears them.
        if (Recording is { } r) Parts.Add((r.Count, name));
    }

    // The material a replayed mesh draw fills with the maps the recorded one had.
    private static RL.Material replayMaterial;
    /// <summary>
    /// KeepMesh reads and writes this many entries through raw pointers with no bounds check, so
    /// the map arrays of both the recorded and the replay material must be at least this long.
    /// </summary>
    private const int MaterialMaps = 12;

    /// <summary>
    /// The argument of ?.Add is evaluated only when Recording is not null, so calls without
    /// arguments need no Keep method to stay free of allocation.
    /// </summary>
    public static void BeginDrawing() { RL.Raylib.BeginDrawing(); Recording?.Add(RL.Raylib.BeginDrawing); }
    public static void EndDrawing() { RL.Raylib.EndDrawing(); Recording?.Add(RL.Raylib.EndDrawing); }

    public static void ClearBackground(RL.Color color)
    {
        RL.Raylib.ClearBackground(color);
        if (Recording is { } r) KeepClear(r, color);
    }

    /// <summary>
    /// The lambda sits in a method of its own because C# creates the object for captured parameters
    /// on entry to the method that declares them. Written inside ClearBackground, it would allocate
    /// on each call even with no recording open. The other Keep methods are split off for the same
    /// reason.
    /// </summary>
    private static void KeepClear(List<Action> r, RL.Color color) => r.Add(() => RL.Raylib.ClearBackground(color));

    /// <summary>
    /// Begin and end calls are kept as separate entries. A replay of only a slice of the list must
    /// therefore hold both halves of each pair, or the target, shader or scissor box stays set for
    /// what is drawn next.
    /// </summary>
    public static void BeginTextureMode(RL.RenderTexture2D target)
    {
        RL.Raylib.BeginTextureMode(target);
        if (Recording is { } r) KeepTarget(r, target);
    }

    private static void KeepTarget(List<Action> r, RL.RenderTexture2D target) => r.Add(() => RL.Raylib.BeginTextureMode(target));

    public static void EndTextureMode() { RL.Raylib.EndTextureMode(); Recording?.Add(RL.Raylib.EndTextureMode); }

    public static void BeginShaderMode(RL.Shader shader)
    {
        RL.Raylib.BeginShaderMode(shader);
        if (Recording is { } r) KeepShaderMode(r, shader);
    }

    private static void KeepShaderMode(List<Action> r, RL.Shader shader) => r.Add(() => RL.Raylib.BeginShaderMode(shader));

    public static void EndShaderMode() { RL.Raylib.EndShaderMode(); Recording?.Add(RL.Raylib.EndShaderMode); }

    public static void BeginScissorMode(int x, int y, int w, int h)
    {
        RL.Raylib.BeginScissorMode(x, y, w, h);
        if (Recording is { } r) KeepScissor(r, x, y, w, h);
    }

    private static void KeepScissor(List<Action> r, int x, int y, int w, int h) => r.Add(() => RL.Raylib.BeginScissorMode(x, y, w, h));

    public static void EndScissorMode() { RL.Raylib.EndScissorMode(); Recording?.Add(RL.Raylib.EndScissorMode); }

    public static void DrawMesh(RL.Mesh mesh, RL.Material material, Matrix4x4 transform)
    {
        RL.Raylib.DrawMesh(mesh, material, transform);
        if (Recording is { } r) KeepMesh(r, mesh, material, transform);
    }

    // The backend fills one material over and over: the maps as they are now go with the call.
    private static void KeepMesh(List<Action> r, RL.Mesh mesh, RL.Material material, Matrix4x4 transform)
    {
        // Maps points to native memory that copies of the material struct share. Capturing the
        // struct alone would make earlier meshes replay with whatever maps were written last, so
        // the entries are copied out now.
        var maps = new RL.MaterialMap[MaterialMaps];
        for (int i = 0; i < MaterialMaps; i++) maps[i] = material.Maps[i];
        RL.Shader shader = material.Shader;
        r.Add(() =>
        {
            // One material serves the replayed meshes. It is loaded by the first one that runs, so
            // recording alone creates none, and it is loaded again if a replay follows
            // ReleaseReplay.
            if (replayMaterial.Maps == null) replayMaterial = RL.Raylib.LoadMaterialDefault();
            // The whole set of maps and the shader are overwritten before each draw, so nothing
            // carries over from the mesh replayed before. Other fields of the recorded material
            // are not carried along; a draw that came to depend on them would need them captured
            // here too.
            for (int i = 0; i < MaterialMaps; i++) replayMaterial.Maps[i] = maps[i];
            replayMaterial.Shader = shader;
            RL.Raylib.DrawMesh(mesh, replayMaterial, transform);
        });
    }

    /// <summary>
    /// The texture is kept as a handle, not as pixels. A replay shows what the texture holds at
    /// that moment, which is why the UpdateTexture calls are recorded in sequence with the draws.
    /// </summary>
    public static void DrawTexturePro(RL.Texture2D texture, RL.Rectangle source, RL.Rectangle dest, Vector2 origin, float rotation, RL.Color tint)
    {
        RL.Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        if (Recording is { } r) KeepTexturePro(r, texture, source, dest, origin, rotation, tint);
    }

    private static void KeepTexturePro(List<Action> r, RL.Texture2D texture, RL.Rectangle source, RL.Rectangle dest, Vector2 origin, float rotation, RL.Color tint) =>
        r.Add(() => RL.Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint));

    public static void DrawTextureRec(RL.Texture2D texture, RL.Rectangle source, Vector2 position, RL.Color tint)
    {
        RL.Raylib.DrawTextureRec(texture, source, position, tint);
        if (Recording is { } r) KeepTextureRec(r, texture, source, position, tint);
    }

    private static void KeepTextureRec(List<Action> r, RL.Texture2D texture, RL.Rectangle source, Vector2 position, RL.Color tint) =>
        r.Add(() => RL.Raylib.DrawTextureRec(texture, source, position, tint));

    /// <summary>
    /// T is unmanaged, so the closure holds a full copy of the value and later changes by the
    /// caller do not reach the recording.
    /// </summary>
    public static void SetShaderValue<T>(RL.Shader shader, int location, T value, RL.ShaderUniformDataType type) where T : unmanaged
    {
        RL.Raylib.SetShaderValue(shader, location, value, type);
        if (Recording is { } r) KeepValue(r, shader, location, value, type);
    }

    private static void KeepValue<T>(List<Action> r, RL.Shader shader, int location, T value, RL.ShaderUniformDataType type) where T : unmanaged =>
        r.Add(() => RL.Raylib.SetShaderValue(shader, location, value, type));

    public static void SetShaderValueV<T>(RL.Shader shader, int location, T[] values, RL.ShaderUniformDataType type, int count) where T : unmanaged
    {
        RL.Raylib.SetShaderValueV(shader, location, values, type, count);
        // The array is cloned because the caller may refill it for the next draw. The clone takes
        // its full length, even when count covers less.
        if (Recording is { } r) KeepValues(r, shader, location, (T[])values.Clone(), type, count);
    }

    private static void KeepValues<T>(List<Action> r, RL.Shader shader, int location, T[] values, RL.ShaderUniformDataType type, int count) where T : unmanaged =>
        r.Add(() => RL.Raylib.SetShaderValueV(shader, location, values, type, count));

    public static void SetShaderValueMatrix(RL.Shader shader, int location, Matrix4x4 value)
    {
        RL.Raylib.SetShaderValueMatrix(shader, location, value);
        if (Recording is { } r) KeepMatrix(r, shader, location, value);
    }

    private static void KeepMatrix(List<Action> r, RL.Shader shader, int location, Matrix4x4 value) => r.Add(() => RL.Raylib.SetShaderValueMatrix(shader, location, value));

    public static void SetShaderValueTexture(RL.Shader shader, int location, RL.Texture2D texture)
    {
        RL.Raylib.SetShaderValueTexture(shader, location, texture);
        if (Recording is { } r) KeepTexture(r, shader, location, texture);
    }

    private static void KeepTexture(List<Action> r, RL.Shader shader, int location, RL.Texture2D texture) => r.Add(() => RL.Raylib.SetShaderValueTexture(shader, location, texture));

    public static void UpdateTexture(RL.Texture2D texture, void* pixels)
    {
        RL.Raylib.UpdateTexture(texture, pixels);
        // The pointer need only be valid during this call, so a recording takes its own copy at
        // four bytes a pixel: a 256 by 256 texture costs 262,144 bytes for each update kept. The
        // texture must use a four-byte pixel format, or the copy would not match its data.
        if (Recording is { } r) KeepUpdate(r, texture, Copy(pixels, texture.Width * texture.Height * 4));
    }

    private static void KeepUpdate(List<Action> r, RL.Texture2D texture, byte[] pixels) => r.Add(() =>
    {
        // Pinning keeps the garbage collector from moving the array while the library reads from
        // it.
        fixed (byte* p = pixels) RL.Raylib.UpdateTexture(texture, p);
    });

    public static void UpdateTexture(uint id, int x, int y, int w, int h, RL.PixelFormat format, void* pixels)
    {
        RL.Rlgl.UpdateTexture(id, x, y, w, h, format, pixels);
        // The source holds just the region's pixels, row after row, not the whole texture: a 16 by
        // 8 region copies 512 bytes. The size ignores format, so callers must pass one with four
        // bytes a pixel.
        if (Recording is { } r) KeepRegion(r, id, x, y, w, h, format, Copy(pixels, w * h * 4));
    }

    private static void KeepRegion(List<Action> r, uint id, int x, int y, int w, int h, RL.PixelFormat format, byte[] pixels) => r.Add(() =>
    {
        fixed (byte* p = pixels) RL.Rlgl.UpdateTexture(id, x, y, w, h, format, p);
    });

    /// <summary>
    /// Gives the closure a managed array that outlives the caller's buffer. The length is trusted
    /// as given, since a raw pointer carries none; a negative one throws in the span's constructor.
    /// </summary>
    private static byte[] Copy(void* source, int bytes) => new ReadOnlySpan<byte>(source, bytes).ToArray();

    /// <summary>
    /// Draws the vertices queued so far. It belongs before a direct change of OpenGL state, because
    /// queued vertices are drawn with the state in force when the batch goes out, not when they
    /// were added.
    /// </summary>
    public static void DrawRenderBatchActive() { RL.Rlgl.DrawRenderBatchActive(); Recording?.Add(RL.Rlgl.DrawRenderBatchActive); }

    public static void MatrixMode(RL.MatrixMode mode)
    {
        RL.Rlgl.MatrixMode(mode);
        if (Recording is { } r) KeepMatrixMode(r, mode);
    }

    private static void KeepMatrixMode(List<Action> r, RL.MatrixMode mode) => r.Add(() => RL.Rlgl.MatrixMode(mode));

    public static void PushMatrix() { RL.Rlgl.PushMatrix(); Recording?.Add(RL.Rlgl.PushMatrix); }
    public static void PopMatrix() { RL.Rlgl.PopMatrix(); Recording?.Add(RL.Rlgl.PopMatrix); }
    public static void LoadIdentity() { RL.Rlgl.LoadIdentity(); Recording?.Add(RL.Rlgl.LoadIdentity); }

    /// <summary>
    /// Replaces the projection outright instead of multiplying into the matrix stack. Vertices
    /// still waiting in the batch are drawn with the new matrix unless the batch is drawn first.
    /// </summary>
    public static void SetMatrixProjection(Matrix4x4 m)
    {
        RL.Rlgl.SetMatrixProjection(m);
        if (Recording is { } r) KeepProjection(r, m);
    }

    private static void KeepProjection(List<Action> r, Matrix4x4 m) => r.Add(() => RL.Rlgl.SetMatrixProjection(m));

    public static void SetMatrixModelView(Matrix4x4 m)
    {
        RL.Rlgl.SetMatrixModelView(m);
        if (Recording is { } r) KeepModelView(r, m);
    }

    private static void KeepModelView(List<Action> r, Matrix4x4 m) => r.Add(() => RL.Rlgl.SetMatrixModelView(m));

    public static void Viewport(int x, int y, int w, int h)
    {
        RL.Rlgl.Viewport(x, y, w, h);
        if (Recording is { } r) KeepViewport(r, x, y, w, h);
    }

    private static void KeepViewport(List<Action> r, int x, int y, int w, int h) => r.Add(() => RL.Rlgl.Viewport(x, y, w, h));

    /// <summary>
    /// These switches act on OpenGL at once and do not draw the pending batch, so
    /// DrawRenderBatchActive must come first when queued vertices need the old state.
    /// </summary>
    public static void EnableDepthTest() { RL.Rlgl.EnableDepthTest(); Recording?.Add(RL.Rlgl.EnableDepthTest); }
    public static void DisableDepthTest() { RL.Rlgl.DisableDepthTest(); Recording?.Add(RL.Rlgl.DisableDepthTest); }
    public static void EnableDepthMask() { RL.Rlgl.EnableDepthMask(); Recording?.Add(RL.Rlgl.EnableDepthMask); }
    public static void DisableDepthMask() { RL.Rlgl.DisableDepthMask(); Recording?.Add(RL.Rlgl.DisableDepthMask); }
    public static void EnableBackfaceCulling() { RL.Rlgl.EnableBackfaceCulling(); Recording?.Add(RL.Rlgl.EnableBackfaceCulling); }
    public static void DisableBackfaceCulling() { RL.Rlgl.DisableBackfaceCulling(); Recording?.Add(RL.Rlgl.DisableBackfaceCulling); }

    public static void SetCullFace(int face)
    {
        RL.Rlgl.SetCullFace(face);
        if (Recording is { } r) KeepCullFace(r, face);
    }

    private static void KeepCullFace(List<Action> r, int face) => r.Add(() => RL.Rlgl.SetCullFace(face));

    public static void SetBlendMode(RL.BlendMode mode)
    {
        RL.Rlgl.SetBlendMode(mode);
        if (Recording is { } r) KeepBlend(r, mode);
    }

    private static void KeepBlend(List<Action> r, RL.BlendMode mode) => r.Add(() => RL.Rlgl.SetBlendMode(mode));

    /// <summary>
    /// Binds the program straight away for direct vertex array draws, whereas BeginShaderMode
    /// chooses the shader that batched drawing uses.
    /// </summary>
    public static void EnableShader(uint id)
    {
        RL.Rlgl.EnableShader(id);
        if (Recording is { } r) KeepShader(r, id);
    }

    private static void KeepShader(List<Action> r, uint id) => r.Add(() => RL.Rlgl.EnableShader(id));

    public static void DisableShader() { RL.Rlgl.DisableShader(); Recording?.Add(RL.Rlgl.DisableShader); }

    /// <summary>
    /// Slots count from zero, and EnableTexture binds to the one chosen last, so the two calls must
    /// keep this order. The slot stays selected for later binds until it is changed.
    /// </summary>
    public static void ActiveTextureSlot(int slot)
    {
        RL.Rlgl.ActiveTextureSlot(slot);
        if (Recording is { } r) KeepSlot(r, slot);
    }

    private static void KeepSlot(List<Action> r, int slot) => r.Add(() => RL.Rlgl.ActiveTextureSlot(slot));

    public static void EnableTexture(uint id)
    {
        RL.Rlgl.EnableTexture(id);
        if (Recording is { } r) KeepEnableTexture(r, id);
    }

    private static void KeepEnableTexture(List<Action> r, uint id) => r.Add(() => RL.Rlgl.EnableTexture(id));

    public static void DisableTexture() { RL.Rlgl.DisableTexture(); Recording?.Add(RL.Rlgl.DisableTexture); }

    public static bool EnableVertexArray(uint vao)
    {
        bool bound = RL.Rlgl.EnableVertexArray(vao);
        // The caller branches on the returned value, and the calls it then makes are recorded
        // themselves. The replay can ignore the result because it repeats the branch that was
        // taken.
        if (Recording is { } r) KeepVertexArray(r, vao);
        return bound;
    }

    private static void KeepVertexArray(List<Action> r, uint vao) => r.Add(() => RL.Rlgl.EnableVertexArray(vao));

    public static void DisableVertexArray() { RL.Rlgl.DisableVertexArray(); Recording?.Add(RL.Rlgl.DisableVertexArray); }

    /// <summary>Draws the bound vertex array's own indices (the backend never passes an index buffer of its own).</summary>
    public static void DrawVertexArrayElements(int offset, int count)
    {
        // With a null pointer the indices come from the element buffer attached to the bound
        // vertex array, so EnableVertexArray must have run before.
        RL.Rlgl.DrawVertexArrayElements(offset, count, null);
        if (Recording is { } r) KeepElements(r, offset, count);
    }

    private static void KeepElements(List<Action> r, int offset, int count) => r.Add(() => RL.Rlgl.DrawVertexArrayElements(offset, count, null));

    /// <summary>
    /// Chooses the texture for batched vertices, unlike EnableTexture, which binds to the active
    /// slot directly.
    /// </summary>
    public static void SetTexture(uint id)
    {
        RL.Rlgl.SetTexture(id);
        if (Recording is { } r) KeepBatchTexture(r, id);
    }

    private static void KeepBatchTexture(List<Action> r, uint id) => r.Add(() => RL.Rlgl.SetTexture(id));

    /// <summary>
    /// Opens a run of batched vertices that End closes. Colour and texture coordinates apply to the
    /// vertices that follow, so they must be set before each vertex that needs new ones. Each call
    /// is one entry: a quad with one colour and four texture coordinates keeps 1 + 1 + 4 + 4 + 1 =
    /// 11 actions.
    /// </summary>
    public static void Begin(RL.DrawMode mode)
    {
        RL.Rlgl.Begin(mode);
        if (Recording is { } r) KeepBegin(r, mode);
    }

    private static void KeepBegin(List<Action> r, RL.DrawMode mode) => r.Add(() => RL.Rlgl.Begin(mode));

    public static void End() { RL.Rlgl.End(); Recording?.Add(RL.Rlgl.End); }

    public static void Color4ub(byte red, byte green, byte blue, byte alpha)
    {
        RL.Rlgl.Color4ub(red, green, blue, alpha);
        if (Recording is { } r) KeepColour(r, red, green, blue, alpha);
    }

    private static void KeepColour(List<Action> r, byte red, byte green, byte blue, byte alpha) => r.Add(() => RL.Rlgl.Color4ub(red, green, blue, alpha));

    public static void TexCoord2f(float u, float v)
    {
        RL.Rlgl.TexCoord2f(u, v);
        if (Recording is { } r) KeepUv(r, u, v);
    }

    private static void KeepUv(List<Action> r, float u, float v) => r.Add(() => RL.Rlgl.TexCoord2f(u, v));

    public static void Vertex2f(float x, float y)
    {
        RL.Rlgl.Vertex2f(x, y);
        if (Recording is { } r) KeepVertex2(r, x, y);
    }

    private static void KeepVertex2(List<Action> r, float x, float y) => r.Add(() => RL.Rlgl.Vertex2f(x, y));

    public static void Vertex3f(float x, float y, float z)
    {
        RL.Rlgl.Vertex3f(x, y, z);
        if (Recording is { } r) KeepVertex3(r, x, y, z);
    }

    private static void KeepVertex3(List<Action> r, float x, float y, float z) => r.Add(() => RL.Rlgl.Vertex3f(x, y, z));

    public static bool CheckRenderBatchLimit(int vertices)
    {
        // True means the batch was drawn to make room for the vertices. The replay repeats the
        // check, not its outcome, so it flushes according to how full its own batch is.
        bool flushed = RL.Rlgl.CheckRenderBatchLimit(vertices);
        if (Recording is { } r) KeepLimit(r, vertices);
        return flushed;
    }

    private static void KeepLimit(List<Action> r, int vertices) => r.Add(() => RL.Rlgl.CheckRenderBatchLimit(vertices));

    /// <summary>A depth-only clear of the bound target.</summary>
    public static void ClearDepth()
    {
        // OpenGL applies the depth mask and the scissor box to clears, so depth writes must be
        // enabled for this to have an effect.
        NativeGl.glClear(NativeGl.DepthBufferBit);
        Recording?.Add(static () => NativeGl.glClear(NativeGl.DepthBufferBit));
    }

    /// <summary>A call of the backend's own that draws, kept as it is (a multisampled image's resolve).</summary>
    public static void Native(Action call)
    {
        // The delegate itself is kept, so variables it captured are read again at replay and must
        // not change afterwards. It should call the library directly: a wrapper of this class used
        // inside it would be recorded once by itself and once more as part of the delegate.
        call();
        Recording?.Add(call);
    }

    /// <summary>Frees the material replays draw with (the benchmark's clean-up, while the window is open).</summary>
    public static void ReleaseReplay()
    {
        if (replayMaterial.Maps == null) return;
        // The maps hold the game's textures: only the map array goes, not what it named.
        RL.Raylib.MemFree(replayMaterial.Maps);
        // Clearing the struct makes Maps null again, so a second release returns early and a later
        // replay loads a new material instead of writing to freed memory.
        replayMaterial = default;
    }
}
