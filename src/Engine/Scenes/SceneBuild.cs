namespace Brightmoor.Engine;

/// <summary>
/// The making of a scene's objects, a slice at a time, so that a big scene does not hold up the frame.
/// The scene system calls <see cref="Advance"/> once a frame, with new objects going into the scene.
/// </summary>
internal abstract class SceneBuild
{
    /// <summary>How much of the building is done, from 0 to 1.</summary>
    public virtual float Progress => 0f;

    /// <summary>Works until the slice is spent or the scene is built; true once it is built.</summary>
    public abstract bool Advance(LoadSlice slice);

    /// <summary>A source that makes its scene in one go.</summary>
    internal sealed class Whole : SceneBuild
    {
        private readonly SceneSource source;
        private readonly Scene scene;

        public Whole(SceneSource source, Scene scene)
        {
            this.source = source;
            this.scene = scene;
        }

        public override bool Advance(LoadSlice slice)
        {
            source.Populate(scene);
            return true;
        }
    }
}
