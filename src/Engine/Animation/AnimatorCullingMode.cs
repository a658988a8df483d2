/*
 * Declares three culling choices, with AlwaysAnimate first and so the default value.
 */
namespace Brightmoor.Engine;

public enum AnimatorCullingMode
{
    AlwaysAnimate,
    CullUpdateTransforms,
    CullCompletely,
}
