/*
 * Wraps one compiled shader program and sends its uniforms, leaving out per-surface values that
 * have not changed. Load compiles the program and the constructor looks up the uniform locations.
 * For a camera, SetScene comes first, then SetSurface and the light and bone setters ahead of the
 * draws they apply to; the shadow pass uses SetDepthScene and SetDepthSurface instead. The sent
 * fields mirror what the program holds on the GPU, so a cached uniform has to be changed through
 * these methods, or a later call may wrongly skip it.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// One program of the surface shader family (see <see cref="ShaderSources"/>): ambient, directional and
/// point lights in engine world space, the main light's shadow map, material colour times main texture
/// times vertex colour, emission, terrain detail, water and fog. Drawn either one mesh at a time or
/// instanced; the depth variant writes the shadow map. Uniform names match what raylib's DrawMesh fills in
/// (matModel, matNormal, texture0); the rest are set here.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    public const int MaxDirectionalLights = ShaderSources.MaxDirectional;

    /// <summary>The material map slot the shadow map is bound through, so raylib binds it with each draw.</summary>
    public const MaterialMapIndex ShadowMapSlot = MaterialMapIndex.Metalness;

    /// <summary>The slot of the detail noise texture, bound the same way.</summary>
    public const MaterialMapIndex DetailNoiseSlot = MaterialMapIndex.Normal;

    /// <summary>
    /// Uniform locations, looked up once in the constructor. A name the compiled program does not
    /// use gives -1, and setting a value there does nothing, so programs without some feature can
    /// run through the same setters.
    /// </summary>
    private readonly int materialColor;
    private readonly int emission;
    private readonly int uvTransform;
    private readonly int lit;
    private readonly int opaque;
    private readonly int alphaCutoff;
    private readonly int style;
    private readonly int receiveShadows;
    private readonly int ambient;
    private readonly int viewPos;
    private readonly int viewProjection;
    private readonly int lightViewProjection;
    private readonly int time;
    private readonly int directionalCount;
    private readonly int directionalMask;
    private readonly int directionalDirection;
    private readonly int directionalColor;
    private readonly int shadowParams;
    private readonly int shadowLight;
    private readonly int pointCount;
    private readonly int pointPositionRange;
    private readonly int pointColor;
    private readonly int pointSpot;
    private readonly int fogMode;
    private readonly int fogColor;
    private readonly int fogParams;
    private readonly int skyTop;
    private readonly int skyHorizon;
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int skinned;
    private readonly int boneMatrices;
    /// <summary>
    /// -1 means nothing sent yet, 0 a mesh drawn as it is, 1 a mesh with bones. SetScene leaves
    /// this one alone, which works because a uniform keeps its value in the program from one camera
    /// to the next.
    /// </summary>
    private int sentSkinned = -1;

    // What was last sent, so unchanged values cost no GL call.
    private int sentPointCount = -1;
    /// <summary>
    /// The starting values here are ones the setters do not otherwise pass: styles run from 0 to 3,
    /// and the on/off values are 0 or 1. The first call therefore always sends.
    /// </summary>
    private int sentStyle = int.MinValue;
    private int sentLit = -1;
    private int sentOpaque = -1;
    private int sentReceive = -1;
    private int sentMask = int.MinValue;
    /// <summary>
    /// NaN differs from every number, so the first comparison always sends. -1 could not serve as
    /// the marker here, because it is a real cutoff that keeps all fragments.
    /// </summary>
    private float sentCutoff = float.NaN;
    private Material? sentMaterial;
    /// <summary>
    /// Forms one key with the material above: SetSurface sends the material's values again when
    /// either of the two differs.
    /// </summary>
    private int sentMaterialFrame = -1;

    private unsafe SurfaceShader(RlShader shader, bool instanced)
    {
        Shader = shader;
        IsInstanced = instanced;
        // Locs is unmanaged memory that copies of the shader struct share, so these writes also
        // reach the Shader property. With -1, raylib's draw calls set none of these matrices; the
        // camera's matrix arrives through viewProjection instead.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixView] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = -1;
        // DrawMeshInstanced sends the instances' matrices to the attribute in the model slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? RL.GetShaderLocationAttrib(shader, "instanceTransform")
            : RL.GetShaderLocation(shader, "matModel");
        // An instanced draw covers many objects at once, so there is no single normal matrix to
        // send.
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : RL.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = RL.GetShaderLocation(shader, "texture0");
        // These two samplers must stay paired with ShadowMapSlot and DetailNoiseSlot: the texture
        // in the material map of that slot is what the sampler reads.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(shader, "shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = RL.GetShaderLocation(shader, "detailNoise");
        materialColor = RL.GetShaderLocation(shader, "materialColor");
        emission = RL.GetShaderLocation(shader, "emission");
        uvTransform = RL.GetShaderLocation(shader, "uvTransform");
        lit = RL.GetShaderLocation(shader, "lit");
        opaque = RL.GetShaderLocation(shader, "opaque");
        alphaCutoff = RL.GetShaderLocation(shader, "alphaCutoff");
        style = RL.GetShaderLocation(shader, "style");
        receiveShadows = RL.GetShaderLocation(shader, "receiveShadows");
        ambient = RL.GetShaderLocation(shader, "ambient");
        viewPos = RL.GetShaderLocation(shader, "viewPos");
        viewProjection = RL.GetShaderLocation(shader, "viewProjection");
        lightViewProjection = RL.GetShaderLocation(shader, "lightViewProjection");
        time = RL.GetShaderLocation(shader, "time");
        directionalCount = RL.GetShaderLocation(shader, "directionalCount");
        directionalMask = RL.GetShaderLocation(shader, "directionalMask");
        directionalDirection = RL.GetShaderLocation(shader, "directionalDirection");
        directionalColor = RL.GetShaderLocation(shader, "directionalColor");
        shadowParams = RL.GetShaderLocation(shader, "shadowParams");
        shadowLight = RL.GetShaderLocation(shader, "shadowLight");
        pointCount = RL.GetShaderLocation(shader, "pointCount");
        pointPositionRange = RL.GetShaderLocation(shader, "pointPositionRange");
        pointColor = RL.GetShaderLocation(shader, "pointColor");
        pointSpot = RL.GetShaderLocation(shader, "pointSpot");
        fogMode = RL.GetShaderLocation(shader, "fogMode");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        fogParams = RL.GetShaderLocation(shader, "fogParams");
        skyTop = RL.GetShaderLocation(shader, "skyTop");
        skyHorizon = RL.GetShaderLocation(shader, "skyHorizon");
        sunDirection = RL.GetShaderLocation(shader, "sunDirection");
        sunColor = RL.GetShaderLocation(shader, "sunColor");
        // Instanced programs are given no bone uniforms, which makes CanSkin false and SetBones a
        // call without effect.
        skinned = instanced ? -1 : RL.GetShaderLocation(shader, "skinned");
        boneMatrices = instanced ? -1 : RL.GetShaderLocation(shader, "boneMatrices");
    }

    public RlShader Shader { get; }

    public bool IsInstanced { get; }

    /// <summary>Whether this program blends bone matrices (the driver kept the uniforms).</summary>
    public bool CanSkin => skinned >= 0 && boneMatrices >= 0;

    /// <summary>Compiles one program of the family; null (and a log line) when the driver refuses it.</summary>
    public static SurfaceShader? Load(bool instanced, bool depth, int kind = -1, int shadows = -1)
    {
        var shader = RL.LoadShaderFromMemory(ShaderSources.Vertex(instanced, depth, kind, shadows), ShaderSources.Fragment(depth, kind, shadows));
        // raylib can hand back its default shader when compiling fails, so that id counts as a
        // failure just like 0. Wrapping it would draw with a program that has none of the uniforms
        // set here.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The {(depth ? "shadow" : "surface")} shader{(instanced ? " for instances" : string.Empty)} did not compile " +
                      "(see the raylib lines above).");
            return null;
        }
        return new SurfaceShader(shader, instanced);
    }

    /// <summary>What every surface of one camera shares: the eye, matrices, ambient and directional light, shadows, fog, sky.</summary>
    public void SetScene(in SceneUniforms scene)
    {
        Set(viewPos, scene.Eye);
        RL.SetShaderValueMatrix(Shader, viewProjection, RenderMath.ToRaylib(scene.ViewProjection));
        RL.SetShaderValueMatrix(Shader, lightViewProjection, RenderMath.ToRaylib(scene.LightViewProjection));
        RL.SetShaderValue(Shader, time, scene.Time, ShaderUniformDataType.Float);
        Set(ambient, Rgb(scene.Ambient));
        // Lights past the size of the shader's arrays are dropped, in list order; with a count of
        // 0 only the count is sent and the arrays keep their older values.
        var count = Math.Min(scene.DirectionalCount, MaxDirectionalLights);
        RL.SetShaderValue(Shader, directionalCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            // Directions and Colors must each hold at least count entries, or AsSpan throws.
            SetArray(directionalDirection, scene.Directions.AsSpan(0, count));
            SetArray(directionalColor, scene.Colors.AsSpan(0, count));
        }
        RL.SetShaderValue(Shader, shadowParams, scene.ShadowParams, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, shadowLight, scene.ShadowLight, ShaderUniformDataType.Int);
        RL.SetShaderValue(Shader, fogMode, scene.FogMode, ShaderUniformDataType.Int);
        Set(fogColor, Rgb(RenderSettings.FogColor));
        // The three fog numbers share one vector: density in X, start distance in Y, end distance
        // in Z.
        Set(fogParams, new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        Set(skyTop, Rgb(RenderSettings.SkyTopColor));
        Set(skyHorizon, Rgb(RenderSettings.SkyHorizonColor));
        Set(sunDirection, scene.SunDirection);
        Set(sunColor, scene.SunColor);
        // Forgets the per-surface values, so the first surface after this call sends them all
        // again. Clearing the material is enough to undo the frame check too, since SetSurface
        // resends when either one differs.
        sentMaterial = null;
        sentPointCount = -1;
        sentStyle = int.MinValue;
        sentLit = -1;
        sentOpaque = -1;
        sentReceive = -1;
        sentMask = int.MinValue;
        sentCutoff = float.NaN;
    }

    /// <summary>The matrices alone, for the shadow pass.</summary>
    public void SetDepthScene(Matrix4x4 lightViewProjectionMatrix, float seconds)
    {
        // The light's matrix goes into the same uniform that holds the camera's matrix in
        // SetScene, so the scene is projected as the light sees it.
        RL.SetShaderValueMatrix(Shader, viewProjection, RenderMath.ToRaylib(lightViewProjectionMatrix));
        RL.SetShaderValue(Shader, time, seconds, ShaderUniformDataType.Float);
        // Style is the only cached value the depth methods send, so it is the only one to forget.
        sentStyle = int.MinValue;
    }

    /// <summary>Only the surface style matters to depth: water moves its vertices.</summary>
    public void SetDepthSurface(Material material) => SetStyle(StyleOf(material));

    /// <summary>The material's values; fragments less opaque than <paramref name="cutoff"/> are dropped (-1 keeps all).</summary>
    public void SetSurface(Material material, bool isOpaque, float cutoff, bool receive, int frame)
    {
        if (cutoff != sentCutoff)
        {
            sentCutoff = cutoff;
            RL.SetShaderValue(Shader, alphaCutoff, cutoff, ShaderUniformDataType.Float);
        }
        // A material's values are read once per frame; they can change between frames, not within one.
        if (!ReferenceEquals(material, sentMaterial) || frame != sentMaterialFrame)
        {
            // The frame is part of the key: fifty draws in a row with one material in frame 8 send
            // its values once, and the first draw of frame 9 sends them again. Only the last
            // material is remembered, so switching back and forth between two resends at each
            // switch.
            sentMaterial = material;
            sentMaterialFrame = frame;
            RL.SetShaderValue(Shader, materialColor, material.Color.ToVector4(), ShaderUniformDataType.Vec4);
            Set(emission, Rgb(material.Emission));
            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            // Scale goes in XY and offset in ZW: a scale of (2, 2) with an offset of (0.5, 0) is
            // sent as (2, 2, 0.5, 0).
            RL.SetShaderValue(Shader, uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        }
        var isLit = material.Shader.IsLit ? 1 : 0;
        if (isLit != sentLit)
        {
            sentLit = isLit;
            RL.SetShaderValue(Shader, lit, isLit, ShaderUniformDataType.Int);
        }
        // Opacity and shadow receiving are the caller's choice for each draw and can differ for
        // one material, so they are compared on their own, outside the material check.
        var isOpaqueValue = isOpaque ? 1 : 0;
        if (isOpaqueValue != sentOpaque)
        {
            sentOpaque = isOpaqueValue;
            RL.SetShaderValue(Shader, opaque, isOpaqueValue, ShaderUniformDataType.Int);
        }
        var receiveValue = receive ? 1 : 0;
        if (receiveValue != sentReceive)
        {
            sentReceive = receiveValue;
            RL.SetShaderValue(Shader, receiveShadows, receiveValue, ShaderUniformDataType.Int);
        }
        SetStyle(StyleOf(material));
    }

    /// <summary>Which of the scene's directional lights shine on this surface, as bits.</summary>
    public void SetDirectionalMask(int mask)
    {
        if (mask != sentMask)
        {
            sentMask = mask;
            RL.SetShaderValue(Shader, directionalMask, mask, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// The numbers in chosen are indices into lights, and their order is the order in the shader:
    /// chosen {4, 1} puts lights[4] in element 0 and lights[1] in element 1. Only the count is
    /// cached; the values go out on each call, because two surfaces can have equally many but
    /// different lights. Keep chosen short, since the three buffers live on the stack.
    /// </summary>
    public void SetPointLights(ReadOnlySpan<PointLightData> lights, ReadOnlySpan<int> chosen)
    {
        if (chosen.Length != sentPointCount)
        {
            sentPointCount = chosen.Length;
            RL.SetShaderValue(Shader, pointCount, chosen.Length, ShaderUniformDataType.Int);
        }
        if (chosen.Length == 0)
        {
            // A count of 0 has been sent by now if it was new; the arrays keep their older values.
            return;
        }
        Span<Vector4> positions = stackalloc Vector4[chosen.Length];
        Span<Vector3> colors = stackalloc Vector3[chosen.Length];
        Span<Vector4> spots = stackalloc Vector4[chosen.Length];
        for (var i = 0; i < chosen.Length; i++)
        {
            var light = lights[chosen[i]];
            // The fourth component carries a scalar along with each vector: the range here, the
            // spot's cosine below.
            positions[i] = new Vector4(light.Position, light.Range);
            colors[i] = light.Color;
            spots[i] = new Vector4(light.SpotDirection, light.SpotCosine);
        }
        RL.SetShaderValueV(Shader, pointPositionRange, positions, ShaderUniformDataType.Vec4, positions.Length);
        SetArray(pointColor, colors);
        RL.SetShaderValueV(Shader, pointSpot, spots, ShaderUniformDataType.Vec4, spots.Length);
    }

    /// <summary>The next draw's bone matrices, already in raylib's order; an empty span draws the mesh as it is.</summary>
    public unsafe void SetBones(ReadOnlySpan<Matrix4x4> bones)
    {
        // The flag stays set in the program after a draw, so an unskinned mesh that follows a
        // skinned one needs a call with an empty span.
        var wanted = bones.IsEmpty ? 0 : 1;
        // The first empty call still gets through, because sentSkinned is -1 then and the program
        // has to receive its 0 once. Later empty calls stop here.
        if (!CanSkin || (wanted == 0 && sentSkinned == 0))
        {
            return;
        }
        if (wanted != sentSkinned)
        {
            sentSkinned = wanted;
            RL.SetShaderValue(Shader, skinned, wanted, ShaderUniformDataType.Int);
        }
        if (wanted == 0)
        {
            return;
        }
        // SetUniformMatrices writes to whichever program is in use, unlike SetShaderValue, which
        // enables the shader it is given. Without this line the matrices would go to another
        // program or to none.
        Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* matrices = bones)
        {
            // Sent on every call with bones, as poses differ from draw to draw; matrices past
            // MaxBones are left out.
            Rlgl.SetUniformMatrices(boneMatrices, matrices, Math.Min(bones.Length, ShaderSources.MaxBones));
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Also frees the Locs array, so a raylib material that still holds this shader must not be
    /// drawn with afterwards.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);

    /// <summary>The kind of surface a program can be made for: 0 plain, 1 terrain, 2 water.</summary>
    public static int KindOf(Material material) => material.Shader.Style switch
    {
        ShaderStyle.Terrain => 1,
        ShaderStyle.Water or ShaderStyle.WaterSimple => 2,
        _ => 0,
    };

    /// <summary>
    /// Keeps the two waters apart as 2 and 3, where KindOf puts both under 2. A WaterSimple
    /// material thus has kind 2 and style 3.
    /// </summary>
    private static int StyleOf(Material material) => material.Shader.Style switch
    {
        ShaderStyle.Terrain => 1,
        ShaderStyle.Water => 2,
        ShaderStyle.WaterSimple => 3,
        _ => 0,
    };

    /// <summary>
    /// Shared by the surface and depth paths; both SetScene and SetDepthScene clear the remembered
    /// value, so the next call sends.
    /// </summary>
    private void SetStyle(int value)
    {
        if (value != sentStyle)
        {
            sentStyle = value;
            RL.SetShaderValue(Shader, style, value, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Alpha is dropped, because the uniforms fed from this are vec3.
    /// </summary>
    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    private void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Copies the values to get a writable span for the raylib call. The copy lives on the stack,
    /// so this is meant for short light lists.
    /// </summary>
    private void SetArray(int location, ReadOnlySpan<Vector3> values)
    {
        Span<Vector3> copy = stackalloc Vector3[values.Length];
        values.CopyTo(copy);
        RL.SetShaderValueV(Shader, location, copy, ShaderUniformDataType.Vec3, copy.Length);
    }
}
