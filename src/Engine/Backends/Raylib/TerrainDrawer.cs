/*
 * Renders terrain ground, grass and detail meshes for one camera with direct GPU calls. Draw takes
 * one terrain at a time: the terrain fills the shared draw list, DrawGround and DrawDetails
 * consume it, and Unbind resets the texture units and shader before the next. Light and fog are
 * read once into FrameLight and copied into each program through LightUniforms. Ground programs
 * keep their uniforms in GroundUniforms, while detail meshes go through SurfaceShaders, whose
 * BeginCamera must precede the first of them.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Draws the live terrains for a camera: each terrain chooses its chunks, levels and detail patches
/// (<see cref="Terrain"/>), then the ground is drawn chunk by chunk with the splat shader near the camera
/// and the base-map shader beyond the base-map distance, grass with the grass shader (both faces,
/// alpha-cut) and mesh details with the surface shader. Nothing is allocated per frame once built.
/// </summary>
internal sealed unsafe class TerrainDrawer : IDisposable
{
    /// <summary>
    /// Texture units shared by DrawGround, which binds to them, and GroundUniforms, which points
    /// the samplers at them. Layers take consecutive units from FirstLayerUnit up, so a new fixed
    /// map has to go before it and move it along.
    /// </summary>
    private const int Control0Unit = 0, Control1Unit = 1, NormalUnit = 2, BaseUnit = 3, FirstLayerUnit = 4;

    // Splat variants by layer count and the layer drawn from the side on slopes (none, or 0 to 7),
    // compiled when a terrain that needs one is first drawn.
    private readonly GroundUniforms?[] splat = new GroundUniforms?[(TerrainData.MaxLayers + 1) * (TerrainData.MaxLayers + 1)];
    /// <summary>
    /// The ground program built for zero layers. It draws the distant chunks, and also the near
    /// ones of a terrain that has no layers.
    /// </summary>
    private readonly GroundUniforms plain;
    private readonly TerrainProgram grass;
    private readonly int gMvp, gOrigin, gEye, gRight, gBillboard, gWave, gTint;
    private readonly LightUniforms grassLight;
    private readonly SurfaceShaders meshShaders = new("terrain detail mesh");
    /// <summary>
    /// One native material reused by all detail meshes; DrawMeshDetail overwrites its texture,
    /// colour and shader before each draw.
    /// </summary>
    private RL.Material meshMaterial;
    private readonly TerrainTextureCache textures = new();
    private readonly TerrainDrawList list = new();
    /// <summary>
    /// Scratch for the layer placements, rewritten for each terrain in DrawGround and sent from
    /// there.
    /// </summary>
    private readonly Vector4[] tiles = new Vector4[TerrainData.MaxLayers];

    /// <summary>Ground chunks and detail meshes drawn in the last frame (for benchmarks and checks).</summary>
    public int LastChunkDraws { get; private set; }
    public int LastDetailDraws { get; private set; }

    public TerrainDrawer()
    {
        plain = new GroundUniforms(new TerrainProgram(TerrainShaderSource.GroundVertex, TerrainShaderSource.GroundFragment(0), "terrain base map"));
        grass = new TerrainProgram(TerrainShaderSource.GrassVertex, TerrainShaderSource.GrassFragment, "grass");
        gMvp = grass.Location("mvp");
        gOrigin = grass.Location("terrainOrigin");
        gEye = grass.Location("eyeLocal");
        gRight = grass.Location("viewRight");
        gBillboard = grass.Location("billboard");
        gWave = grass.Location("wave");
        gTint = grass.Location("grassTint");
        // Ties the grass sampler to unit 0, where DrawDetails binds each prototype's texture.
        grass.Set(grass.Location("texture0"), 0);
        grassLight = new LightUniforms(grass);
        meshMaterial = RL.Raylib.LoadMaterialDefault();
    }

    public void Draw(Camera camera)
    {
        LastChunkDraws = LastDetailDraws = 0;
        IReadOnlyList<Terrain> terrains = Terrain.ActiveTerrains;
        if (terrains.Count == 0)
        {
            // The texture cache has its frame closed on this path as well, so it is told of frames
            // in which no terrain is live.
            textures.EndFrame();
            return;
        }
        // Raylib queues its own shapes and sprites. They are flushed here so that they are drawn
        // in order, under the state they were queued with, before the direct calls below change
        // it.
        DrawCalls.DrawRenderBatchActive();
        TerrainView view = TerrainView.Of(camera);
        var frame = new FrameLight(camera);
        // BeginCamera starts a new frame stamp, which makes each variant resend its sun and fog.
        // It is called once per camera, and only if some terrain has details to draw.
        bool meshFrameSet = false;
        for (int i = 0; i < terrains.Count; i++)
        {
            Terrain terrain = terrains[i];
            // The mask holds one bit per layer: a terrain on layer 3 is drawn only if bit 8 is
            // set.
            if (terrain.TerrainData is null || (camera.CullingMask & (1 << terrain.GameObject.Layer)) == 0) continue;
            try
            {
                // Puts this terrain's visible chunks and details in the shared list, so both draws
                // below must finish before the next terrain is prepared.
                terrain.Prepare(view, list);
                if (terrain.Maps is { } maps && list.ChunkCount > 0) DrawGround(terrain, maps, view, frame);
                if (list.DetailCount > 0)
                {
                    if (!meshFrameSet)
                    {
                        meshShaders.BeginCamera(camera);
                        meshFrameSet = true;
                    }
                    DrawDetails(terrain, camera, view, frame);
                }
            }
            catch (Exception e)
            {
                // A failure costs only the rest of this terrain; the loop carries on with the next
                // one.
                Log.Exception(e);
            }
            finally
            {
                // Runs after a failure too, so a half-finished terrain does not leave its textures
                // or shader bound for later drawing.
                Unbind();
            }
        }
        list.Clear();
        textures.EndFrame();
    }

    /// <summary>
    /// Binds the terrain's maps and layers once, then draws the chunks in two passes, so the
    /// program changes at most once between near and far ground.
    /// </summary>
    private void DrawGround(Terrain terrain, TerrainMaps maps, in TerrainView view, in FrameLight frame)
    {
        TerrainData data = terrain.TerrainData!;
        TerrainGpu gpu = TerrainGpu.Get(terrain, maps);
        Bind(Control0Unit, gpu.Control0.Id);
        Bind(Control1Unit, gpu.Control1.Id);
        Bind(NormalUnit, gpu.Normals.Id);
        Bind(BaseUnit, gpu.Base.Id);
        for (int l = 0; l < TerrainData.MaxLayers; l++)
        {
            TerrainLayer? layer = data.GetTerrainLayer(l);
            // A missing layer gets a 15 by 15 tile with no offset, which keeps the divisions below
            // defined for empty slots.
            Vector2 size = layer?.TileSize ?? new Vector2(15f);
            Vector2 offset = layer?.TileOffset ?? Vector2.Zero;
            // Turns tile size and offset into a scale and shift for texture coordinates. Size 15
            // and offset 3 give 1/15 repeats per unit of length and a shift of 0.2 tiles.
            tiles[l] = new Vector4(1f / size.X, 1f / size.Y, offset.X / size.X, offset.Y / size.Y);
            // Slots past the layer count weigh nothing; they still need a texture bound.
            Bind(FirstLayerUnit + l, textures.Get(l < data.AlphamapLayers ? layer?.DiffuseTexture : null, repeat: true));
        }
        // The first layer flagged for slopes wins and ends the search; -1 means none. The choice
        // is compiled into the splat variant.
        int side = -1;
        for (int l = 0; l < data.AlphamapLayers && side < 0; l++)
        {
            if (data.GetTerrainLayer(l) is { ProjectOnSlopes: true }) side = l;
        }
        Vector3 origin = terrain.Transform.Position;
        // System.Numerics multiplies row vectors, so the move to the terrain's position comes
        // first and the camera transform second.
        Matrix4x4 mvp = Matrix4x4.CreateTranslation(origin) * view.ViewProjection;
        Color tint = terrain.MaterialTemplate?.Color ?? Color.White;
        for (int pass = 0; pass < 2; pass++)
        {
            bool withSplat = pass == 0;
            GroundUniforms u = withSplat ? Splat(data.AlphamapLayers, side) : plain;
            // If this pass's program did not compile, its chunks are left out while the other pass
            // still runs.
            if (!u.Program.Valid) continue;
            bool any = false;
            foreach (TerrainDrawList.ChunkDraw d in list.Chunks)
            {
                if (d.Splat != withSplat) continue;
                GpuMesh? mesh = GpuMesh.Get(d.Mesh);
                if (mesh is null) continue;
                // Shader and shared uniforms are set only on reaching a chunk with a usable mesh,
                // so an empty pass costs no uploads.
                if (!any)
                {
                    any = true;
                    DrawCalls.EnableShader(u.Program.Shader.Id);
                    u.Set(terrain, data, maps, mvp, origin, tint, tiles, frame);
                }
                // The skirt depth belongs to the chunk, so unlike the values above it is sent
                // before each draw.
                u.SetSkirt(d.Skirt);
                DrawElements(mesh);
                LastChunkDraws++;
            }
        }
        DrawCalls.DisableShader();
    }

    /// <summary>
    /// Finds or compiles the splat program for a layer count and slope layer. Each count owns a row
    /// of MaxLayers + 1 slots, and side + 1 moves the -1 case to slot 0. With eight layers at most,
    /// 3 layers and side 1 land at 3 * 9 + 1 + 1 = 29.
    /// </summary>
    private GroundUniforms Splat(int layers, int side)
    {
        if (layers == 0) return plain;
        return splat[layers * (TerrainData.MaxLayers + 1) + side + 1] ??= new GroundUniforms(new TerrainProgram(TerrainShaderSource.GroundVertex,
            TerrainShaderSource.GroundFragment(layers, side), side < 0 ? $"terrain splat ({layers} layers)" : $"terrain splat ({layers} layers, layer {side} on slopes)"));
    }

    /// <summary>
    /// Draws grass and mesh details in list order, switching state between them. On entry to each
    /// loop step culling is off, as grass shows both faces; a mesh turns it on for itself alone.
    /// </summary>
    private void DrawDetails(Terrain terrain, Camera camera, in TerrainView view, in FrameLight frame)
    {
        TerrainData data = terrain.TerrainData!;
        Vector3 origin = terrain.Transform.Position;
        Matrix4x4 model = Matrix4x4.CreateTranslation(origin);
        // True while the grass program is enabled with this terrain's values. A mesh detail clears
        // it, because DrawMesh switches to its own shader, so the next grass patch enables and
        // fills the program again.
        bool grassReady = false;
        DrawCalls.DisableBackfaceCulling();
        foreach (TerrainDrawList.DetailDraw d in list.Details)
        {
            DetailPrototype? proto = data.GetDetailPrototype(d.Layer);
            GpuMesh? mesh = proto is null ? null : GpuMesh.Get(d.Mesh);
            if (mesh is null) continue;
            if (proto!.UsePrototypeMesh)
            {
                if (grassReady)
                {
                    DrawCalls.DisableShader();
                    grassReady = false;
                }
                DrawCalls.EnableBackfaceCulling();
                DrawMeshDetail(terrain, d, mesh, model);
                DrawCalls.DisableBackfaceCulling();
            }
            else
            {
                if (!grass.Valid) continue;
                if (!grassReady)
                {
                    grassReady = true;
                    DrawCalls.EnableShader(grass.Shader.Id);
                    grass.Set(gMvp, model * view.ViewProjection);
                    grass.Set(gOrigin, origin);
                    // The eye is given relative to the terrain's corner, matching patch vertices
                    // that are stored without the terrain's position.
                    grass.Set(gEye, view.Eye - origin);
                    grass.Set(gRight, camera.Transform.Right);
                    // Packs wave strength, time and fade distance; the last slot is unused.
                    // Wrapping time at 10000 seconds keeps the float's step below a thousandth of
                    // a second.
                    grass.Set(gWave, new Vector4(data.WavingGrassAmount, (float)(Time.GameTime % 10000.0), terrain.DetailObjectDistance, 0f));
                    Color t = data.WavingGrassTint;
                    grass.Set(gTint, new Vector4(t.R, t.G, t.B, t.A));
                    grassLight.Set(frame);
                }
                grass.Set(gBillboard, proto.RenderMode == DetailRenderMode.GrassBillboard ? 1 : 0);
                // Replaces the first control map on unit 0. That does no harm, as this terrain's
                // ground is already drawn and DrawGround binds the unit again for the next.
                Bind(0, textures.Get(proto.PrototypeTexture, repeat: false));
                DrawElements(mesh);
            }
            LastDetailDraws++;
        }
        if (grassReady) DrawCalls.DisableShader();
        DrawCalls.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws one mesh patch through raylib's material path, filling the shared material just before
    /// use.
    /// </summary>
    private void DrawMeshDetail(Terrain terrain, TerrainDrawList.DetailDraw d, GpuMesh mesh, Matrix4x4 model)
    {
        Material m = terrain.Details?.LayerMaterial(d.Layer) ?? Material.Default;
        // Without a plain 2D texture, white is used, so the material's colour shows unchanged.
        Texture2D main = m.MainTexture as Texture2D ?? Texture2D.White;
        meshMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = GpuTexture.Get(main);
        meshMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = RaylibRenderer.ToNative(m.Color);
        Bounds bounds = d.Mesh.Bounds;
        // Moves the copied bounds from terrain space to the world, where Prepare measures the
        // distance to lights. Bounds is a value here, so the mesh keeps its own.
        bounds.Center += terrain.Transform.Position;
        meshMaterial.Shader = meshShaders.Prepare(m, bounds, vertexAnimated: false).Shader;
        // System.Numerics keeps a translation in the fourth row and raylib expects it in the
        // fourth column, hence the transpose.
        DrawCalls.DrawMesh(mesh.Native, meshMaterial, Matrix4x4.Transpose(model));
        RenderStats.CountDraw();
    }

    private static void DrawElements(GpuMesh mesh)
    {
        // Raylib returns false when vertex arrays are unavailable; nothing is then drawn or
        // counted.
        if (!DrawCalls.EnableVertexArray(mesh.Native.VaoId)) return;
        // The count is in indices, three per triangle: 128 triangles need 384.
        DrawCalls.DrawVertexArrayElements(0, mesh.Native.TriangleCount * 3);
        DrawCalls.DisableVertexArray();
        RenderStats.CountDraw();
    }

    private static void Bind(int unit, uint id)
    {
        // The unit must be selected first, since enabling a texture acts on whichever unit is
        // active. That unit stays active afterwards.
        DrawCalls.ActiveTextureSlot(unit);
        DrawCalls.EnableTexture(id);
    }

    private static void Unbind()
    {
        // Counts down so that unit 0 is the one left active, which raylib's own single-texture
        // drawing relies on.
        for (int unit = FirstLayerUnit + TerrainData.MaxLayers - 1; unit >= 0; unit--)
        {
            DrawCalls.ActiveTextureSlot(unit);
            DrawCalls.DisableTexture();
        }
        DrawCalls.DisableShader();
    }

    public void Dispose()
    {
        // Unused variants are null. Splat hands out the plain program without storing it in this
        // array, so it is disposed once, below.
        foreach (GroundUniforms? u in splat) u?.Program.Dispose();
        plain.Program.Dispose();
        grass.Dispose();
        meshShaders.Dispose();
        textures.Dispose();
    }

    /// <summary>The sun, ambient light and fog of one camera's frame.</summary>
    private readonly struct FrameLight
    {
        public readonly Vector3 Direction, Color, Ambient, Eye, FogColor, FogParams;
        public readonly int FogMode;

        public FrameLight(Camera camera)
        {
            Light? sun = Light.Sun;
            Direction = sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)) : sun.Transform.Forward;
            Color = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            Color a = RenderSettings.AmbientLight, f = RenderSettings.FogColor;
            Ambient = new Vector3(a.R, a.G, a.B);
            Eye = camera.Transform.Position;
            // Zero means no fog, otherwise the mode's enum value plus one. Here the mode is sent
            // as a uniform, not compiled into variants.
            FogMode = RenderSettings.Fog ? (int)RenderSettings.FogMode + 1 : 0;
            FogColor = new Vector3(f.R, f.G, f.B);
            FogParams = new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);
        }
    }

    /// <summary>
    /// The light and fog locations of one program, shared by ground and grass. Locations differ
    /// between programs, so each program needs its own instance.
    /// </summary>
    private sealed class LightUniforms
    {
        private readonly TerrainProgram program;
        private readonly int direction, color, ambient, eye, fogMode, fogColor, fogParams;

        public LightUniforms(TerrainProgram program)
        {
            this.program = program;
            direction = program.Location("lightDirection");
            color = program.Location("lightColor");
            ambient = program.Location("ambientColor");
            eye = program.Location("viewPosition");
            fogMode = program.Location("fogMode");
            fogColor = program.Location("fogColor");
            fogParams = program.Location("fogParams");
        }

        public void Set(in FrameLight f)
        {
            program.Set(direction, f.Direction);
            program.Set(color, f.Color);
            program.Set(ambient, f.Ambient);
            program.Set(eye, f.Eye);
            program.Set(fogMode, f.FogMode);
            program.Set(fogColor, f.FogColor);
            program.Set(fogParams, f.FogParams);
        }
    }

    private sealed class GroundUniforms
    {
        public readonly TerrainProgram Program;
        private readonly LightUniforms light;
        private readonly int mvp, origin, skirt, size, normalUv, basemap, tint, layerTiles, sea;

        public GroundUniforms(TerrainProgram program)
        {
            Program = program;
            light = new LightUniforms(program);
            mvp = program.Location("mvp");
            origin = program.Location("terrainOrigin");
            skirt = program.Location("skirtDepth");
            size = program.Location("terrainSize");
            normalUv = program.Location("normalUv");
            basemap = program.Location("basemapDistance");
            tint = program.Location("tint");
            layerTiles = program.Location("layerTiles");
            sea = program.Location("seaLevel");
            // Sampler units are stored in the program and do not change, so they are set once here
            // and not in Set.
            program.Set(program.Location("control0"), Control0Unit);
            program.Set(program.Location("control1"), Control1Unit);
            program.Set(program.Location("normalMap"), NormalUnit);
            program.Set(program.Location("baseMap"), BaseUnit);
            for (int l = 0; l < TerrainData.MaxLayers; l++) program.Set(program.Location("layer" + l), FirstLayerUnit + l);
        }

        public void SetSkirt(float depth) => Program.Set(skirt, depth);

        /// <summary>
        /// Sends what is constant over a pass; the skirt depth is left to SetSkirt.
        /// </summary>
        public void Set(Terrain terrain, TerrainData data, TerrainMaps maps, Matrix4x4 matrix, Vector3 corner, Color color, Vector4[] tiles, in FrameLight frame)
        {
            Program.Set(mvp, matrix);
            Program.Set(origin, corner);
            Vector3 s = data.Size;
            Program.Set(size, s);
            // Metres to the normal map's sample centres: sample i sits at i * cell, texel centre (i + 0.5) / n.
            int n = maps.NormalSize;
            // With n = 257 and a 256 metre side, the scale is 1/257: position 0 maps to 0.5/257
            // and position 256 to 256.5/257, the centres of the first and last texels.
            float sx = (n - 1f) / (s.X * n), sz = (n - 1f) / (s.Z * n);
            Program.Set(normalUv, new Vector4(sx, sz, 0.5f / n, 0.5f / n));
            Program.Set(basemap, terrain.BasemapDistance);
            Program.Set(tint, new Vector4(color.R, color.G, color.B, color.A));
            Program.Set(layerTiles, tiles);
            Program.Set(sea, RenderSettings.SeaLevel);
            light.Set(frame);
        }
    }
}
