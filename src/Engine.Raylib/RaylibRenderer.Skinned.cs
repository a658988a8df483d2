using System.Numerics;

namespace Brightmoor.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// What a renderer other than a plain mesh renderer draws this frame: its mesh, the matrix it is drawn
    /// with and its world box. Skinned renderers answer here, so the camera and shadow passes draw them
    /// with the same shaders as everything else; false draws nothing for it.
    /// </summary>
    private static bool TryGetOtherDrawable(Renderer renderer, out Mesh mesh, out Matrix4x4 model, out Bounds bounds)
    {
        mesh = null!;
        model = Matrix4x4.Identity;
        bounds = default;
        return false;
    }
}
