using System.Numerics;
using System.Runtime.InteropServices;

namespace Brightmoor.Engine.UI;

/// <summary>What the UI paints this frame, back to front, in window pixels. Built before drawing; the backend paints it.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new(256);
    private readonly List<UiVertex> vertices = new(2048);

    public int Count => commands.Count;

    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(commands);

    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(vertices);

    public UiDrawCommand this[int index] => commands[index];

    /// <summary>The vertices of one triangles entry.</summary>
    public ReadOnlySpan<UiVertex> VerticesOf(in UiDrawCommand command) =>
        command.Type == UiDrawCommand.Kind.Triangles ? Vertices.Slice(command.FirstVertex, command.VertexCount) : ReadOnlySpan<UiVertex>.Empty;

    /// <summary>Whether any entry of this frame came from <paramref name="graphic"/>.</summary>
    public bool Contains(Graphic graphic)
    {
        foreach (var command in Commands)
        {
            if (ReferenceEquals(command.Source, graphic))
            {
                return true;
            }
        }
        return false;
    }

    internal void Clear()
    {
        commands.Clear();
        vertices.Clear();
    }

    internal int VertexCount => vertices.Count;

    internal void AddVertex(in UiVertex vertex) => vertices.Add(vertex);

    /// <summary>Closes a triangles entry over the vertices added since <paramref name="firstVertex"/>.</summary>
    internal void EndTriangles(int firstVertex, Texture2D? texture, Graphic source, in UiClip clip)
    {
        var count = vertices.Count - firstVertex;
        if (count < 3)
        {
            vertices.RemoveRange(firstVertex, count);
            return;
        }
        // Merge with the previous entry when it is the same kind of paint: fewer draw calls.
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Type == UiDrawCommand.Kind.Triangles && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Source, source) &&
                last.HasClip == clip.Enabled && (!clip.Enabled || last.Clip == clip.Rect) && last.FirstVertex + last.VertexCount == firstVertex)
            {
                commands[^1] = new UiDrawCommand
                {
                    Type = last.Type, Texture = texture, FirstVertex = last.FirstVertex, VertexCount = last.VertexCount + count,
                    Color = last.Color, HasClip = last.HasClip, Clip = last.Clip, Source = source,
                };
                return;
            }
        }
        commands.Add(new UiDrawCommand
        {
            Type = UiDrawCommand.Kind.Triangles, Texture = texture, FirstVertex = firstVertex, VertexCount = count,
            Color = Color.White, HasClip = clip.Enabled, Clip = clip.Rect, Source = source,
        });
    }

    /// <summary>Adds a quad from four window-pixel corners (bottom-left, top-left, top-right, bottom-right) and their texture coordinates.</summary>
    internal void AddQuad(ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // UV v runs from the top row: the top corners take uvMin.Y.
        var bl = new UiVertex(corners[0], new Vector2(uvMin.X, uvMax.Y), color);
        var tl = new UiVertex(corners[1], new Vector2(uvMin.X, uvMin.Y), color);
        var tr = new UiVertex(corners[2], new Vector2(uvMax.X, uvMin.Y), color);
        var br = new UiVertex(corners[3], new Vector2(uvMax.X, uvMax.Y), color);
        vertices.Add(bl);
        vertices.Add(tl);
        vertices.Add(tr);
        vertices.Add(bl);
        vertices.Add(tr);
        vertices.Add(br);
    }

    internal void AddText(string text, int start, int length, Vector2 position, float fontSize, float rotation, Color color, Graphic source, in UiClip clip)
    {
        commands.Add(new UiDrawCommand
        {
            Type = UiDrawCommand.Kind.Text, Text = text, TextStart = start, TextLength = length, Position = position,
            FontSize = fontSize, Rotation = rotation, Color = color, HasClip = clip.Enabled, Clip = clip.Rect, Source = source,
        });
    }

    internal int CommandCount => commands.Count;

    /// <summary>Copies entries [start, start+count) with an offset and a colour, for effects drawn under a graphic.</summary>
    internal void AppendShifted(int start, int count, Vector2 offset, Color color)
    {
        for (var i = start; i < start + count; i++)
        {
            var command = commands[i];
            if (command.Type == UiDrawCommand.Kind.Text)
            {
                commands.Add(new UiDrawCommand
                {
                    Type = command.Type, Text = command.Text, TextStart = command.TextStart, TextLength = command.TextLength,
                    Position = command.Position + offset, FontSize = command.FontSize, Rotation = command.Rotation,
                    Color = color with { A = color.A * command.Color.A }, HasClip = command.HasClip, Clip = command.Clip, Source = command.Source,
                });
                continue;
            }
            var first = vertices.Count;
            for (var v = command.FirstVertex; v < command.FirstVertex + command.VertexCount; v++)
            {
                var vertex = vertices[v];
                vertices.Add(new UiVertex(vertex.Position + offset, vertex.Uv, color with { A = color.A * vertex.Color.A }));
            }
            commands.Add(new UiDrawCommand
            {
                Type = command.Type, Texture = command.Texture, FirstVertex = first, VertexCount = command.VertexCount,
                Color = command.Color, HasClip = command.HasClip, Clip = command.Clip, Source = command.Source,
            });
        }
    }

    /// <summary>Moves the block [start, start+count) to the end of the list (entries after it move up).</summary>
    internal void MoveToEnd(int start, int count)
    {
        var total = commands.Count - start;
        if (count <= 0 || count >= total)
        {
            return;
        }
        commands.Reverse(start, total);
        commands.Reverse(start, total - count);
        commands.Reverse(start + total - count, count);
    }
}

/// <summary>The clipping in force while a branch is drawn or hit.</summary>
internal readonly record struct UiClip(bool Enabled, Rect Rect)
{
    public static readonly UiClip None = new(false, default);

    public bool Allows(Vector2 point) => !Enabled || Rect.Contains(point);

    public UiClip Intersect(Rect rect) => new(true, Enabled ? Rect.Intersect(Rect, rect) : rect);
}
