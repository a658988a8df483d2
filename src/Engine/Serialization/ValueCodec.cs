/*
 * Turns field values into JSON nodes and back, steered by the declared type of each field. Writing
 * goes from Write to WriteRecord and WriteMembersInto, which calls Write again for each member;
 * reading mirrors it through TryRead, TryReadCore, TryReadRecord and ReadMembers. The one piece of
 * static state is the cache of supported types; the identity of shared records is kept in the
 * ReferenceWriter or ReadContext that callers pass along. Records are registered before their
 * members are handled, in both directions, so cycles close and a reference finds what came earlier
 * in the document.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Writes and reads the values a document carries: numbers, bools, strings, enums (as numbers), vectors,
/// quaternions, colours, bounds, arrays, lists, plain records (their public fields, to any depth) and
/// references to engine objects (through a <see cref="ReferenceWriter"/> or a <see cref="ReadContext"/>).
/// </summary>
internal static class ValueCodec
{
    /// <summary>Records nest deeper than this only through a cycle; the value is cut there.</summary>
    private const int MaxDepth = 48;

    /// <summary>
    /// Decide depends on the type alone, so two threads that work out the same entry at once store
    /// the same answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> Supported = new();

    /// <summary>
    /// A record is accepted without looking at its member types, so a record type that has a field
    /// of its own type does not send this into endless recursion.
    /// </summary>
    public static bool IsSupported(Type type) => Supported.GetOrAdd(type, static t => Decide(t));

    /// <summary>
    /// What is accepted here must have a matching branch in both Write and TryReadCore. A type
    /// listed here without one falls through to the record code, which handles it by its members or
    /// not at all.
    /// </summary>
    private static bool Decide(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return IsSupported(underlying);
        }
        if (type.IsPrimitive)
        {
            // Native-size integers count as primitives in .NET, but TryNarrow has no case for
            // them, so they are refused up front.
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        }
        if (type == typeof(string) || type == typeof(decimal) || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) ||
            type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Bounds) || type == typeof(UI.Rect))
        {
            return true;
        }
        // Tested before IsRecord because engine objects are stored as references and never
        // constructed here, so an abstract engine type is a valid field type too.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }
        if (type.IsArray)
        {
            // The rank limit applies to each array by itself: int[,] and int[][] pass, while
            // int[,,] does not.
            return type.GetArrayRank() <= 2 && IsSupported(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSupported(type.GetGenericArguments()[0]);
        }
        return IsRecord(type);
    }

    /// <summary>A plain class or struct of our own or the game's: made with no arguments, not a collection or a delegate.</summary>
    private static bool IsRecord(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters ||
            typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
        {
            return false;
        }
        var space = type.Namespace ?? string.Empty;
        // The exact name and the dotted prefix are tested apart, so that a namespace such as
        // "Systems.Cargo" is not taken for a platform one.
        if (space == "System" || space.StartsWith("System.", StringComparison.Ordinal) || space.StartsWith("Microsoft.", StringComparison.Ordinal))
        {
            return false;
        }
        // TryReadRecord creates the instance through Activator with no arguments. A struct can be
        // made that way without declaring a constructor, but a class needs a public one.
        return type.IsValueType || type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Path serves messages and the reference writer. Depth rises by one for each array, list or
    /// record entered, and only WriteRecord checks it.
    /// </summary>
    public static JsonNode? Write(object? value, Type type, ReferenceWriter references, string path, int depth = 0)
    {
        if (value is null)
        {
            return null;
        }
        // A boxed nullable is already a box of its underlying value, so the declared type has to
        // be unwrapped to agree with it before the enum and record code compare them.
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case bool flag:
                return JsonValue.Create(flag);
            case string text:
                return JsonValue.Create(text);
            case char character:
                return JsonValue.Create(character.ToString());
            case float single:
                return JsonNumbers.Float(single);
            case double real:
                return JsonNumbers.Double(real);
            case decimal exact:
                return JsonValue.Create(exact);
            // Enums over ulong go through ToUInt64 because ToInt64 throws on values above
            // long.MaxValue. The other underlying types fit in a long.
            case Enum:
                return Enum.GetUnderlyingType(type) == typeof(ulong)
                    ? JsonValue.Create(Convert.ToUInt64(value))
                    : JsonValue.Create(Convert.ToInt64(value));
            // Kept apart from the other integers because the upper half of its range would
            // overflow Convert.ToInt64.
            case ulong unsigned:
                return JsonValue.Create(unsigned);
            case sbyte or byte or short or ushort or int or uint or long:
                return JsonValue.Create(Convert.ToInt64(value));
            case Vector2 v:
                return new JsonArray(JsonNumbers.Float(v.X), JsonNumbers.Float(v.Y));
            case Vector3 v:
                return Vector(v);
            case Vector4 v:
                return new JsonArray(JsonNumbers.Float(v.X), JsonNumbers.Float(v.Y), JsonNumbers.Float(v.Z), JsonNumbers.Float(v.W));
            case Quaternion q:
                return Rotation(q);
            case UI.Rect r:
                // Its coordinates are positional properties, which the field reader would not see.
                return new JsonArray(JsonNumbers.Float(r.X), JsonNumbers.Float(r.Y), JsonNumbers.Float(r.Width), JsonNumbers.Float(r.Height));
            case Color c:
                return new JsonArray(JsonNumbers.Float(c.R), JsonNumbers.Float(c.G), JsonNumbers.Float(c.B), JsonNumbers.Float(c.A));
            case Bounds b:
                return new JsonObject { ["center"] = Vector(b.Center), ["size"] = Vector(b.Size) };
            case EngineObject engineObject:
                // A destroyed object is written as null, the same as an empty field, so no
                // reference to it enters the document.
                return engineObject.IsDestroyed ? null : references.Write(engineObject, path);
        }
        // Must come before the list branch: a two-dimensional array also implements IList, but
        // indexing it with a single number throws.
        if (type.IsArray && type.GetArrayRank() == 2)
        {
            // A grid (a height field) is written as a list of rows: grid[i, j] is row i, item j.
            var grid = (Array)value;
            var gridElement = type.GetElementType()!;
            var rows = new JsonArray();
            for (var i = 0; i < grid.GetLength(0); i++)
            {
                var row = new JsonArray();
                for (var j = 0; j < grid.GetLength(1); j++)
                {
                    row.Add(Write(grid.GetValue(i, j), gridElement, references, path, depth + 1));
                }
                rows.Add(row);
            }
            return rows;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            // One-dimensional arrays and List<T> both implement the non-generic IList, so one loop
            // serves them without knowing the element type at compile time.
            var list = (IList)value;
            var array = new JsonArray();
            for (var i = 0; i < list.Count; i++)
            {
                // Elements are written against the declared element type, so a derived record in a
                // list of its base gets its type name. Null elements are added as null, which
                // keeps later ones at their index.
                array.Add(Write(list[i], elementType, references, path, depth + 1));
            }
            return array;
        }
        return WriteRecord(value, type, references, path, depth);
    }

    /// <summary>
    /// A record: its runtime type's members, with that type's name when the field declares a base of it, and
    /// as a reference to the first when the same object was written before in this scope.
    /// </summary>
    private static JsonNode? WriteRecord(object value, Type declared, ReferenceWriter references, string path, int depth)
    {
        var runtime = value.GetType();
        var shareable = !runtime.IsValueType;
        // Tested before the depth limit, so a cycle of class records ends here with a reference.
        // Structs are skipped because boxing copies them and they have no identity to share.
        if (shareable && references.TryGetRecord(value, out var first))
        {
            return new JsonObject { [DocumentKeys.RecordRef] = references.RecordIdOf(first) };
        }
        // Lists count towards the depth as well. Starting at 0, a record whose list field holds
        // the next record goes 0, 2, 4 and so on, so the 25th record of such a chain, at depth 48,
        // is the one cut.
        if (depth >= MaxDepth)
        {
            Log.Warning($"Field '{path}' nests records more than {MaxDepth} deep; the rest was written as empty.");
            return null;
        }
        var node = new JsonObject();
        if (shareable)
        {
            // Known before its members are written, so a record that holds itself comes back as a reference.
            references.AddRecord(value, node);
        }
        // When the runtime type could not be read back, for example because it has no public
        // parameterless constructor, no type name is written and only the declared type's members
        // are stored.
        if (runtime != declared && IsSupported(runtime))
        {
            node[DocumentKeys.RecordType] = TypeNames.Of(runtime);
        }
        else
        {
            runtime = declared;
        }
        WriteMembersInto(node, value, runtime, references, path, depth + 1);
        return node;
    }

    /// <summary>
    /// The component order is part of the document format: TryReadCore rebuilds the vector from
    /// positions 0, 1 and 2.
    /// </summary>
    public static JsonArray Vector(Vector3 v) => new(JsonNumbers.Float(v.X), JsonNumbers.Float(v.Y), JsonNumbers.Float(v.Z));

    /// <summary>
    /// W comes last, matching the order in which TryReadCore passes the four numbers to the
    /// Quaternion constructor.
    /// </summary>
    public static JsonArray Rotation(Quaternion q) =>
        new(JsonNumbers.Float(q.X), JsonNumbers.Float(q.Y), JsonNumbers.Float(q.Z), JsonNumbers.Float(q.W));

    /// <summary>The members of <paramref name="instance"/> as an object, in the layout's order.</summary>
    public static JsonObject WriteMembers(object instance, Type type, ReferenceWriter references, string path, int depth)
    {
        // Unlike WriteRecord, this neither registers the instance as a shared record nor stores a
        // type name, so whoever reads the object back must already know its type.
        var data = new JsonObject();
        WriteMembersInto(data, instance, type, references, path, depth);
        return data;
    }

    private static void WriteMembersInto(JsonObject data, object instance, Type type, ReferenceWriter references, string path, int depth)
    {
        foreach (var member in TypeLayout.For(type).Members)
        {
            object? value;
            try
            {
                value = member.Get(instance);
            }
            catch (Exception exception)
            {
                // Reflection wraps what a getter throws in a TargetInvocationException, whose own
                // message says nothing useful, so the inner one is logged.
                var cause = exception is TargetInvocationException { InnerException: { } inner } ? inner : exception;
                Log.Warning($"Reading '{member.Name}' of {type.Name} failed ({cause.Message}); it was not written.");
                // The key is left out altogether, which is not the same as null: on reading, an
                // absent member keeps its value, while a null one is set to empty or reported.
                continue;
            }
            // Builds dotted paths for messages: "Speed" at the top level, "Engine.Speed" inside a
            // member called Engine.
            var memberPath = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
            data[member.Name] = Write(value, member.Type, references, memberPath, depth);
        }
    }

    /// <summary>Sets the members named in <paramref name="data"/> on <paramref name="instance"/>; others keep their values.</summary>
    public static void ReadMembers(object instance, Type type, JsonObject data, ReadContext context, string path)
    {
        var layout = TypeLayout.For(type);
        foreach (var (key, node) in data)
        {
            if (key.StartsWith('$'))
            {
                // The record's own marks (its type, its number), read before its members.
                continue;
            }
            var memberPath = path.Length == 0 ? key : $"{path}.{key}";
            var member = layout.Find(key);
            // An unknown key costs only itself; the rest of the object is still read, so documents
            // survive a removed or renamed field.
            if (member is null)
            {
                context.Problem(memberPath, $"is not a field of {type.Name}; skipped");
                continue;
            }
            // TryRead has already reported the mismatch, so the member just keeps the value it
            // had.
            if (!TryRead(node, member.Type, context, memberPath, out var value))
            {
                continue;
            }
            try
            {
                // A throwing setter arrives as a TargetInvocationException and a value of the
                // wrong type as an ArgumentException. Both cost only this member; other exceptions
                // go on to the caller.
                member.Set(instance, value);
            }
            catch (Exception exception) when (exception is TargetInvocationException or ArgumentException)
            {
                context.Problem(memberPath, $"could not be set ({(exception.InnerException ?? exception).Message}); skipped");
            }
        }
    }

    /// <summary>Reads a value of <paramref name="type"/>; on a mismatch reports it and returns false.</summary>
    public static bool TryRead(JsonNode? node, Type type, ReadContext context, string path, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (node is null)
        {
            // Null is a valid value for a class, array or nullable field and reads as null with
            // success. For a plain value type such as int it is a reported mismatch.
            if (!type.IsValueType || underlying is not null)
            {
                return true;
            }
            context.Problem(path, $"is empty but must be {Describe(type)}; skipped");
            return false;
        }
        // TryReadCore compares exact types, so int? must arrive there as int. The boxed int it
        // returns also fits a nullable member.
        type = underlying ?? type;
        if (TryReadCore(node, type, context, path, out value))
        {
            return true;
        }
        // A plain mismatch comes back from TryReadCore as false and gets its message here. Code
        // that reports a more precise problem itself, such as TryReadReference, returns true with
        // null so the field is not reported twice.
        context.Problem(path, $"must be {Describe(type)}, not {Describe(node)}; skipped");
        value = null;
        return false;
    }

    /// <summary>
    /// Exact types are tested first, then families such as enums, primitives and engine objects,
    /// then arrays and lists; whatever remains must be a record. The accepted shapes have to follow
    /// what Write produces.
    /// </summary>
    private static bool TryReadCore(JsonNode node, Type type, ReadContext context, string path, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String)
            {
                value = text.GetValue<string>();
                return true;
            }
            return false;
        }
        if (type == typeof(bool))
        {
            // Only JSON true and false count; the number 1 and the text "true" are refused.
            var kind = node.GetValueKind();
            if (kind is JsonValueKind.True or JsonValueKind.False)
            {
                value = kind == JsonValueKind.True;
                return true;
            }
            return false;
        }
        if (type == typeof(float))
        {
            if (JsonNumbers.TryGetDouble(node, out var real))
            {
                value = (float)real;
                return true;
            }
            return false;
        }
        if (type == typeof(double))
        {
            if (JsonNumbers.TryGetDouble(node, out var real))
            {
                value = real;
                return true;
            }
            return false;
        }
        if (type == typeof(decimal))
        {
            // The exact reading is tried first because a double carries about 17 significant
            // digits and a decimal up to 29.
            if (node is JsonValue exactNode && exactNode.TryGetValue(out decimal exact))
            {
                value = exact;
                return true;
            }
            // The finite check is needed because casting NaN or infinity to decimal throws instead
            // of giving a value.
            if (JsonNumbers.TryGetDouble(node, out var real) && double.IsFinite(real))
            {
                value = (decimal)real;
                return true;
            }
            return false;
        }
        if (type == typeof(char))
        {
            // Matches the one-character string that Write makes. An empty or longer text is a
            // mismatch, not cut to its first character.
            if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String && text.GetValue<string>() is { Length: 1 } one)
            {
                value = one[0];
                return true;
            }
            return false;
        }
        if (type.IsEnum)
        {
            return TryReadEnum(node, type, out value);
        }
        // Bool, float, double and char have returned above, so only integer types are left for
        // TryReadInteger.
        if (type.IsPrimitive)
        {
            return TryReadInteger(node, type, out value);
        }
        if (type == typeof(Vector2))
        {
            if (TryFloats(node, 2, out var f))
            {
                value = new Vector2(f[0], f[1]);
                return true;
            }
            return false;
        }
        if (type == typeof(Vector3))
        {
            if (TryFloats(node, 3, out var f))
            {
                value = new Vector3(f[0], f[1], f[2]);
                return true;
            }
            return false;
        }
        if (type == typeof(Vector4))
        {
            if (TryFloats(node, 4, out var f))
            {
                value = new Vector4(f[0], f[1], f[2], f[3]);
                return true;
            }
            return false;
        }
        if (type == typeof(Quaternion))
        {
            if (TryFloats(node, 4, out var f))
            {
                value = new Quaternion(f[0], f[1], f[2], f[3]);
                return true;
            }
            return false;
        }
        if (type == typeof(UI.Rect))
        {
            if (TryFloats(node, 4, out var f))
            {
                value = new UI.Rect(f[0], f[1], f[2], f[3]);
                return true;
            }
            return false;
        }
        if (type == typeof(Color))
        {
            // Accepts four numbers, or three with alpha taken as 1, so [1, 0.5, 0] reads as an
            // opaque orange. When the first call fails, the second one overwrites f.
            if (TryFloats(node, 4, out var f) || TryFloats(node, 3, out f))
            {
                value = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
                return true;
            }
            return false;
        }
        if (type == typeof(Bounds))
        {
            // A missing key gives null, which TryFloats refuses, so a box without its center or
            // size is rejected as a whole instead of half filled.
            if (node is JsonObject box && TryFloats(box["center"], 3, out var c) && TryFloats(box["size"], 3, out var s))
            {
                value = new Bounds(new Vector3(c[0], c[1], c[2]), new Vector3(s[0], s[1], s[2]));
                return true;
            }
            return false;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return TryReadReference(node, type, context, path, out value);
        }
        if (type.IsArray && type.GetArrayRank() == 2)
        {
            return TryReadGrid(node, type.GetElementType()!, context, path, out value);
        }
        if (type.IsArray)
        {
            return TryReadArray(node, type.GetElementType()!, context, path, out value);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!TryReadArray(node, type.GetGenericArguments()[0], context, path, out var items))
            {
                return false;
            }
            // The array goes to the List<T> constructor that copies a sequence. Because items is
            // typed as object, it is passed as one argument and not spread out as an argument
            // list, even when it is an array of class instances.
            value = Activator.CreateInstance(type, items);
            return true;
        }
        // The support check stands before any construction, so a type that Decide refuses is never
        // created from a document.
        if (node is not JsonObject fields || !IsSupported(type))
        {
            return false;
        }
        return TryReadRecord(fields, type, context, path, out value);
    }

    private static bool TryReadRecord(JsonObject fields, Type declared, ReadContext context, string path, out object? value)
    {
        value = null;
        if (fields.TryGetPropertyValue(DocumentKeys.RecordRef, out var refNode))
        {
            // The full record must come earlier in reading order than any reference to it, as the
            // writer arranges. If an edit moves the reference ahead, or the record is of another
            // type, the field is reported and left empty.
            if (JsonNumbers.TryGetInt64(refNode, out var number) && context.Records.TryGetValue((int)number, out var known) && declared.IsInstanceOfType(known))
            {
                value = known;
            }
            else
            {
                context.Problem(path, $"refers to record {refNode?.ToJsonString()}, which was not read before it as a {declared.Name}; left empty");
            }
            return true;
        }
        var type = declared;
        if (fields[DocumentKeys.RecordType] is JsonValue typeNode && typeNode.GetValueKind() == JsonValueKind.String)
        {
            var name = typeNode.GetValue<string>();
            var found = TypeNames.Find(name);
            // The stored name is followed only to a supported class that fits the field. Otherwise
            // the declared type is used, and ReadMembers reports the keys that type does not have.
            if (found is not null && declared.IsAssignableFrom(found) && !found.IsValueType && IsSupported(found))
            {
                type = found;
            }
            else
            {
                context.Problem(path, $"names the type '{name}', which is {(found is null ? "not known" : $"not a {declared.Name} record")}; it is read as a {declared.Name}");
            }
        }
        // Kept as object on purpose of the struct case: the members are set on this one box, which
        // is then returned. Unboxing it into a typed variable would fill a copy.
        var instance = Activator.CreateInstance(type)!;
        if (!type.IsValueType && JsonNumbers.TryGetInt64(fields[DocumentKeys.RecordId], out var id))
        {
            // Known before its members are read, so a record that holds itself gets itself back.
            context.Records[(int)id] = instance;
        }
        // Success does not depend on the members. Each bad one is reported by itself, and the
        // record is returned with the rest filled in.
        ReadMembers(instance, type, fields, context, path);
        value = instance;
        return true;
    }

    /// <summary>
    /// False is returned only for a node that is not an object. Every other trouble ends as true
    /// with null, so the field is set to empty instead of keeping its earlier value.
    /// </summary>
    private static bool TryReadReference(JsonNode node, Type type, ReadContext context, string path, out object? value)
    {
        value = null;
        if (node is not JsonObject reference)
        {
            return false;
        }
        if (!context.TryResolve(reference, path, out var target))
        {
            // The context has said what is wrong; an unresolvable reference reads as empty.
            return true;
        }
        if (target is null)
        {
            return true;
        }
        // The target exists but does not fit the field; storing it would make the member's setter
        // fail, so it is reported here with both type names.
        if (!type.IsInstanceOfType(target))
        {
            context.Problem(path, $"refers to a {target.GetType().Name} where a {type.Name} is needed; it was left empty");
            return true;
        }
        value = target;
        return true;
    }

    /// <summary>
    /// Also serves lists, which copy the array made here. The result has as many slots as the JSON
    /// list has items, whether or not each could be read.
    /// </summary>
    private static bool TryReadArray(JsonNode node, Type elementType, ReadContext context, string path, out object? value)
    {
        value = null;
        if (node is not JsonArray items)
        {
            return false;
        }
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            // A bad element is reported and left at its default, so the others keep their places.
            if (TryRead(items[i], elementType, context, path.Length == 0 ? $"[{i}]" : $"{path}[{i}]", out var element) && element is not null)
            {
                array.SetValue(element, i);
            }
        }
        value = array;
        return true;
    }

    private static bool TryReadGrid(JsonNode node, Type elementType, ReadContext context, string path, out object? value)
    {
        value = null;
        if (node is not JsonArray rows)
        {
            return false;
        }
        // The first row sets the width: [[1,2],[3,4],[5,6]] makes a 3 by 2 grid. A first row that
        // is not a list gives -1, which the loop below then rejects, and an empty outer list gives
        // a 0 by 0 grid.
        var columns = rows.Count == 0 ? 0 : (rows[0] as JsonArray)?.Count ?? -1;
        foreach (var row in rows)
        {
            if (row is not JsonArray cells || cells.Count != columns)
            {
                // A ragged grid has no sensible shape, so it is refused whole, whereas a bad cell
                // in a regular grid costs only that cell.
                Log.Warning($"Field '{path}' is a grid whose rows are not all lists of the same length; it keeps its default.");
                return false;
            }
        }
        var grid = Array.CreateInstance(elementType, rows.Count, Math.Max(columns, 0));
        for (var i = 0; i < rows.Count; i++)
        {
            var cells = (JsonArray)rows[i]!;
            for (var j = 0; j < columns; j++)
            {
                // A cell that fails is reported under its row and column, as in "Heights[3,7]",
                // and keeps the element type's default.
                if (TryRead(cells[j], elementType, context, $"{path}[{i},{j}]", out var element) && element is not null)
                {
                    grid.SetValue(element, i, j);
                }
            }
        }
        value = grid;
        return true;
    }

    private static bool TryReadEnum(JsonNode node, Type type, out object? value)
    {
        value = null;
        if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String)
        {
            // Write stores numbers, but names are accepted too, in exact case. Enum.TryParse also
            // takes numeric text and comma-separated names.
            if (Enum.TryParse(type, text.GetValue<string>(), ignoreCase: false, out var named))
            {
                value = named;
                return true;
            }
            return false;
        }
        // Read unsigned for the same reason it is written unsigned: values above long.MaxValue
        // have no Int64 form.
        if (Enum.GetUnderlyingType(type) == typeof(ulong))
        {
            if (JsonNumbers.TryGetUInt64(node, out var unsigned))
            {
                value = Enum.ToObject(type, unsigned);
                return true;
            }
            return false;
        }
        // The range is checked first because Enum.ToObject wraps silently: 300 for a byte enum
        // would become 44. A number in range is accepted even when no member has that value.
        if (JsonNumbers.TryGetInt64(node, out var number) && TryNarrow(number, Enum.GetUnderlyingType(type), out var narrowed))
        {
            value = Enum.ToObject(type, narrowed!);
            return true;
        }
        return false;
    }

    private static bool TryReadInteger(JsonNode node, Type type, out object? value)
    {
        value = null;
        if (type == typeof(ulong))
        {
            if (JsonNumbers.TryGetUInt64(node, out var unsigned))
            {
                value = unsigned;
                return true;
            }
            return false;
        }
        // TryNarrow assigns value only when the number fits; if the node is not a whole number it
        // is not called and value stays null.
        return JsonNumbers.TryGetInt64(node, out var number) && TryNarrow(number, type, out value);
    }

    /// <summary>
    /// Boxes the number as exactly the requested type, since a boxed long cannot be unboxed or
    /// stored as an int. For example, 200 fits byte but not sbyte, so the latter leaves value null
    /// and returns false, as does any type without a branch.
    /// </summary>
    private static bool TryNarrow(long number, Type type, out object? value)
    {
        value = null;
        if (type == typeof(int) && number is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)number;
        }
        else if (type == typeof(long))
        {
            value = number;
        }
        else if (type == typeof(short) && number is >= short.MinValue and <= short.MaxValue)
        {
            value = (short)number;
        }
        else if (type == typeof(ushort) && number is >= ushort.MinValue and <= ushort.MaxValue)
        {
            value = (ushort)number;
        }
        else if (type == typeof(byte) && number is >= byte.MinValue and <= byte.MaxValue)
        {
            value = (byte)number;
        }
        else if (type == typeof(sbyte) && number is >= sbyte.MinValue and <= sbyte.MaxValue)
        {
            value = (sbyte)number;
        }
        else if (type == typeof(uint) && number is >= uint.MinValue and <= uint.MaxValue)
        {
            value = (uint)number;
        }
        return value is not null;
    }

    /// <summary>
    /// The length must match exactly, so three numbers never pass for a Vector4. On failure values
    /// is an empty array, not null.
    /// </summary>
    public static bool TryFloats(JsonNode? node, int count, out float[] values)
    {
        values = Array.Empty<float>();
        if (node is not JsonArray array || array.Count != count)
        {
            return false;
        }
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (!JsonNumbers.TryGetDouble(array[i], out var real))
            {
                return false;
            }
            result[i] = (float)real;
        }
        // Handed over only once every element has been read, so a caller never sees a partly
        // filled array.
        values = result;
        return true;
    }

    /// <summary>
    /// Supplies the expected half of TryRead's message, such as "must be a number, not a text".
    /// Nullables are already unwrapped or ruled out when it is called.
    /// </summary>
    private static string Describe(Type type)
    {
        if (type == typeof(string))
        {
            return "a text";
        }
        if (type == typeof(bool))
        {
            return "true or false";
        }
        if (type.IsEnum)
        {
            return $"a {type.Name} value";
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number" : $"a whole number ({type.Name})";
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(UI.Rect))
        {
            return $"a {type.Name} (a list of numbers)";
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return $"a reference to a {type.Name}";
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return "a list";
        }
        // Bounds ends up here as well, which suits it, because it is stored as an object and not
        // as a list of numbers.
        return $"a {type.Name} record";
    }

    private static string Describe(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "something else",
    };
}
