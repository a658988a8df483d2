namespace Brightmoor.Engine.UI;

/// <summary>Shows a texture as it is (a video frame in a render texture, a captured picture), or part of it through <see cref="UvRect"/>.</summary>
public class RawImage : Graphic
{
    [Serialized]
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0 to 1 texture coordinates, y down from the top row.</summary>
    [Serialized]
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        var rect = context.Rect;
        System.Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        corners[0] = context.ToScreen(rect.XMin, rect.YMin);
        corners[1] = context.ToScreen(rect.XMin, rect.YMax);
        corners[2] = context.ToScreen(rect.XMax, rect.YMax);
        corners[3] = context.ToScreen(rect.XMax, rect.YMin);
        var first = list.VertexCount;
        var uv = UvRect;
        list.AddQuad(corners, uv.Min, uv.Max, context.Color);
        var shown = Texture switch
        {
            Texture2D { IsDestroyed: false } picture => picture,
            RenderTexture { IsDestroyed: false } target => target.ColorBuffer,
            _ => null,
        };
        list.EndTriangles(first, shown, this, context.Clip);
    }
}
