namespace Brightmoor.Engine;

/// <summary>
/// A scene built from a scene of a <see cref="SerializedDocument"/>. Its objects are made while the scene
/// loads and wake together when it is activated, after every reference between them is set.
/// </summary>
public sealed class DocumentSceneSource : SceneSource
{
    public DocumentSceneSource(SerializedDocument document, string path)
        : base(path) => Document = document;

    public SerializedDocument Document { get; }

    public override void Populate(Scene scene) => Document.PopulateScene(Path);
}
