using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>What every surface one camera draws shares, gathered once per camera.</summary>
internal struct SceneUniforms
{
    public Vector3 Eye;
    public Matrix4x4 ViewProjection;
    public Matrix4x4 LightViewProjection;
    public float Time;
    public Color Ambient;
    public int DirectionalCount;
    public Vector3[] Directions;
    public Vector3[] Colors;

    /// <summary>x: 0 none, 1 hard, 2 filtered; y: one texel of the map; z: depth bias; w: how far shadows reach.</summary>
    public Vector4 ShadowParams;

    /// <summary>Which directional light casts the shadow map, -1 for none.</summary>
    public int ShadowLight;

    public int FogMode;
    public Vector3 SunDirection;
    public Vector3 SunColor;
}
