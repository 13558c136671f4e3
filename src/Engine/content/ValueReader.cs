/*
 * Turns parsed YAML nodes into values of a requested .NET type, for use as field values. Read
 * tests the type in a fixed order and hands the node to a matching reader; nullable values, array
 * and list items and record fields come back through Read. References and assets go through the
 * IReferenceScope: ReadReference resolves an object and Pick takes from it what the field can
 * hold, while ReadEvent resolves call targets and lets AddCall bind them. A reader holds just its
 * scope and a letter-case flag, both set in the constructor. Bad content is reported as a
 * ContentValueException carrying a line, and ReadRecord adds the field name on the way out.
 */
using System.Collections;
using System.Globalization;
using Brackwater.Engine.Events;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>What a value needs from the build it is read in: objects by path, assets, templates.</summary>
internal interface IReferenceScope
{
    /// <summary>The object at a path of the current scope; throws a value error naming the path when absent.</summary>
    SceneObject ResolveObject(string path, int line);

    /// <summary>
    /// Has to return a type or throw: ReadReference passes the result on to Pick, where null means
    /// that no component was named.
    /// </summary>
    Type ResolveComponentType(string name, int line);

    /// <summary>
    /// Kind and name are the parts of the written key before and after its first slash. ReadAsset
    /// checks the returned asset against the field's type, so an implementation need not know that
    /// type.
    /// </summary>
    IAsset ResolveAsset(string kind, string name, int line);

    /// <summary>A dormant copy of a prefab kept outside the scene, for fields that hold a template.</summary>
    SceneObject Template(string prefab, int line);
}

/// <summary>
/// Converts a YAML node to a value of a field's type: numbers, text, enums by name, vectors,
/// rotations (Euler degrees), colours, arrays and lists, plain records field by field,
/// references to objects, transforms, components and assets, and event lists.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Looked up in any letter case, before the text is tried as hex digits.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["clear"] = Color.Clear,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["gray"] = Color.Gray,
        ["grey"] = Color.Gray,
    };

    /// <summary>
    /// Keys that ReadReference lets through. It does not read "asset" itself, so {asset: mesh/box}
    /// on an object field passes the key check and then fails for want of a path, with the message
    /// that shows the expected form.
    /// </summary>
    private static readonly string[] RefKeys = ["ref", "component", "asset", "prefab"];
    private static readonly string[] CallKeys = ["target", "component", "operation", "argument"];

    private readonly IReferenceScope? _scope;
    private readonly bool _fieldNamesAnyCase;

    /// <param name="scope">Where references and assets are looked up; null where none may be written.</param>
    /// <param name="fieldNamesAnyCase">Record fields match whatever the letter case (cutscenes write them camelCase).</param>
    public ValueReader(IReferenceScope? scope, bool fieldNamesAnyCase = false)
    {
        _scope = scope;
        _fieldNamesAnyCase = fieldNamesAnyCase;
    }

    /// <summary>A value that cannot refer to anything (placement values, material properties).</summary>
    public static object? ReadConstant(YamlNode node, Type type) => new ValueReader(null).Read(node, type, null);

    /// <summary>Reads a value; <paramref name="existing"/> is the current value, kept where a record lists only some fields.</summary>
    public object? Read(YamlNode node, Type type, object? existing)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            // The current value is not handed on, so a nullable record starts from a new instance
            // and fields left out do not keep their old values.
            return ContentParser.IsNull(node) ? null : Read(node, nullable, null);
        }

        if (type == typeof(string))
        {
            // Only a written ~ or null gives null. An empty value falls through to Text and
            // becomes an empty string. This test has to come before the general null test below,
            // which would make no such difference.
            if (ContentParser.IsNull(node) && node is YamlScalarNode { Value: "~" or "null" })
            {
                return null;
            }

            return Text(node, "a text");
        }

        if (type == typeof(bool))
        {
            // Text returns the raw scalar, so a quoted "true" is accepted as well, while yes, no,
            // on, off, 1 and 0 are refused.
            return Text(node, "true or false") switch
            {
                "true" or "True" or "TRUE" => true,
                "false" or "False" or "FALSE" => false,
                var other => throw Bad(node, $"expected true or false, got '{other}'"),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(node, type);
        }

        // bool is a primitive too and has been dealt with above; char is still among the types
        // that reach ReadNumber.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(node, type);
        }

        if (type == typeof(Vector2))
        {
            var v = Floats(node, 2, 2, "a list of 2 numbers [x, y]");
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = Floats(node, 3, 3, "a list of 3 numbers [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            var v = Floats(node, 4, 4, "a list of 4 numbers [x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            // Takes exactly three angles; a rotation written as four quaternion components is
            // refused.
            var v = Floats(node, 3, 3, "Euler angles in degrees [x, y, z]");
            return MathX.Euler(v[0], v[1], v[2]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(node);
        }

        // Stands before the null test so that a null node yields an event with no calls instead of
        // a null field.
        if (type == typeof(SceneEvent))
        {
            return ReadEvent(node);
        }

        // A value type cannot hold null, so its node goes on to the tests below. A struct record
        // then fails in ReadRecord, which wants a mapping.
        if (ContentParser.IsNull(node) && !type.IsValueType)
        {
            return null;
        }

        // Elements are read with no current value, so a written list replaces the old one whole
        // and is never merged with it item by item. Arrays of higher rank do not match here.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var et = type.GetElementType()!;
            var items = Sequence(node, "a list");
            var arr = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                arr.SetValue(Read(items[i], et, null), i);
            }

            return arr;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var items = Sequence(node, "a list");
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(Read(item, et, null));
            }

            return list;
        }

        // && binds tighter than ||, so the last test reads "an interface that is not an asset
        // interface". Such a field is filled with a component that implements the interface, found
        // by Pick. Asset interfaces go on to the next test.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface && !typeof(IAsset).IsAssignableFrom(type))
        {
            return ReadReference(node, type);
        }

        if (typeof(IAsset).IsAssignableFrom(type))
        {
            return ReadAsset(node, type);
        }

        // The one reader that receives the current value, since a mapping may list only some of
        // the fields.
        if (FieldCopier.IsPlainRecord(type))
        {
            return ReadRecord(node, type, existing);
        }

        throw Bad(node, $"fields of type {type.Name} cannot be set from content");
    }

    private object ReadRecord(YamlNode node, Type type, object? existing)
    {
        if (node is not YamlMappingNode map)
        {
            throw Bad(node, $"expected a mapping of the fields of {type.Name}");
        }

        // A class instance is changed in place. A struct arrives as a boxed copy, so the caller
        // must store the returned object for the changes to count. With no current value a new
        // instance is made, and a class then needs a parameterless constructor, which may be
        // non-public.
        var record = existing ?? (type.IsValueType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, nonPublic: true)!);
        foreach (var (k, v) in map.Children)
        {
            var name = ContentParser.Scalar(k) ?? string.Empty;
            // An unknown key is an error at the key's own line, so a misspelt field is not passed
            // over. Even with the any-case flag set, the exact name is tried first.
            var f = (_fieldNamesAnyCase ? FieldIndex.FindAnyCase(type, name) : FieldIndex.Find(type, name)) ?? throw Bad(k, $"{type.Name} has no field '{name}'");
            try
            {
                // Passing the field's present value down lets nested records keep what the content
                // leaves out, and SetValue writes a changed struct copy back into its owner.
                f.SetValue(record, Read(v, f.FieldType, f.GetValue(record)));
            }
            catch (ContentValueException e)
            {
                // Each level puts its field name in front and keeps the inner line, so a bad
                // number in x of a record field size reads "size: x: expected a number…".
                throw new ContentValueException(e.Line, $"{name}: {e.Message}");
            }
        }

        return record;
    }

    private object ReadEnum(YamlNode node, Type type)
    {
        var names = new List<string>();
        // A YAML list is accepted only for a flags enum. For other enums it falls to the branch
        // below, where Text refuses it because it is not a scalar.
        if (node is YamlSequenceNode seq && type.IsDefined(typeof(FlagsAttribute), false))
        {
            foreach (var item in seq)
            {
                names.Add(Text(item, "a name of " + type.Name));
            }
        }
        else
        {
            // Allows "A | B" and "A, B" in one text. Empty parts are dropped, so a trailing
            // separator does no harm.
            foreach (var part in Text(node, "a name of " + type.Name).Split(['|', ','], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                names.Add(part);
            }
        }

        if (names.Count > 1 && !type.IsDefined(typeof(FlagsAttribute), false))
        {
            throw Bad(node, $"{type.Name} takes one name");
        }

        ulong bits = 0;
        foreach (var n in names)
        {
            // Matches names in exact letter case. A number written as text, such as "3", is not a
            // name and is refused, although Enum.Parse alone would take it.
            if (!Enum.IsDefined(type, n))
            {
                throw Bad(node, $"'{n}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            }

            // Names are combined by OR: two flags worth 1 and 4 give 5. With no names at all, as
            // for an empty list, the result is the enum's zero value.
            bits |= Convert.ToUInt64(Enum.Parse(type, n), CultureInfo.InvariantCulture);
        }

        return Enum.ToObject(type, bits);
    }

    private static object ReadNumber(YamlNode node, Type type)
    {
        var text = Text(node, "a number");
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            // TryParse also accepts NaN and infinity and gives infinity for numbers too large for
            // a double, so the finite test is needed to refuse them.
            if (!double.TryParse(text, NumberStyles.Float, inv, out var d) || !double.IsFinite(d))
            {
                throw Bad(node, $"expected a number, got '{text}'");
            }

            // The three branches share no common type, so each is boxed as its own type. Floats
            // depends on this: it unboxes the result straight to float, which would throw for a
            // boxed double.
            return type == typeof(float) ? (float)d : type == typeof(double) ? d : (decimal)d;
        }

        if (type == typeof(char))
        {
            // The text itself is the value: 7 gives the character '7', not the character with code
            // 7.
            return text.Length == 1 ? text[0] : throw Bad(node, $"expected one character, got '{text}'");
        }

        // Only digits and a leading sign pass, so 1.0 and 1e3 are refused for whole-number fields.
        // The value must also fit a long, even when the field is a ulong.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var n))
        {
            throw Bad(node, $"expected a whole number, got '{text}'");
        }

        try
        {
            // ChangeType checks the range instead of wrapping round: 300 for a byte field ends as
            // "300 does not fit a Byte".
            return Convert.ChangeType(n, type, inv);
        }
        catch (OverflowException)
        {
            throw Bad(node, $"{n} does not fit a {type.Name}");
        }
    }

    private static float[] Floats(YamlNode node, int min, int max, string expected)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
        {
            throw Bad(node, "expected " + expected);
        }

        var result = new float[seq.Children.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (float)ReadNumber(seq.Children[i], typeof(float));
        }

        return result;
    }

    private static Color ReadColor(YamlNode node)
    {
        if (node is YamlSequenceNode)
        {
            var v = Floats(node, 3, 4, "a colour: \"#rrggbb\", \"#rrggbbaa\" or a list of 3 or 4 numbers 0…1");
            // Three numbers mean an opaque colour: [1, 0, 0] gets alpha 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        var text = Text(node, "a colour");
        if (NamedColors.TryGetValue(text, out var named))
        {
            return named;
        }

        // The # is optional. In YAML an unquoted # after a space starts a comment, so the # form
        // must be quoted; otherwise the text arrives empty and ends in the error below.
        var hex = text.StartsWith('#') ? text[1..] : text;
        // The parsed number is thrown away; it only proves that the digits are hex before FromHex
        // converts them. Short forms such as #fff fail the length test.
        if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            return Color.FromHex(hex);
        }

        throw Bad(node, $"'{text}' is not a colour (\"#rrggbb\", \"#rrggbbaa\", a colour name, or a list of 3 or 4 numbers)");
    }

    private object? ReadReference(YamlNode node, Type type)
    {
        var scope = RequireScope(node);
        string? path = null;
        string? componentName = null;
        int componentLine = 0;
        if (node is YamlScalarNode s)
        {
            // A bare scalar is short for {ref: path}. For an ordinary field, Read has already
            // turned a null node into null.
            path = s.Value;
        }
        else if (node is YamlMappingNode map)
        {
            CheckKeys(map, RefKeys);
            if (ContentParser.Get(map, "prefab") is { } prefab)
            {
                // A prefab is taken before "ref" is looked at, and Pick then goes by the field's
                // type alone.
                var template = scope.Template(Text(prefab, "a prefab name"), ContentParser.Line(prefab));
                return Pick(template, type, null, node);
            }

            if (ContentParser.Get(map, "ref") is { } r)
            {
                path = Text(r, "an object path");
            }

            if (ContentParser.Get(map, "component") is { } c)
            {
                componentName = Text(c, "a component type");
                componentLine = ContentParser.Line(c);
            }
        }

        // Also catches a list node and a mapping without "ref", since neither sets a path.
        if (string.IsNullOrEmpty(path))
        {
            throw Bad(node, $"expected a reference to a {Describe(type)}: {{ref: Path/To/Object}} or {{prefab: Name}}");
        }

        var obj = scope.ResolveObject(path, ContentParser.Line(node));
        var named = componentName is null ? null : scope.ResolveComponentType(componentName, componentLine);
        return Pick(obj, type, named, node);
    }

    /// <summary>What a field of the type takes from an object: the object, its transform, or one of its components.</summary>
    private static object Pick(SceneObject obj, Type type, Type? named, YamlNode node)
    {
        // A named component must both exist on the object and fit the field, so naming one for a
        // SceneObject or Transform field is an error.
        if (named is not null)
        {
            var c = obj.GetComponent(named) ?? throw Bad(node, $"'{obj.Path}' has no {named.Name}");
            if (!type.IsInstanceOfType(c))
            {
                throw Bad(node, $"a {named.Name} does not fit a field of type {type.Name}");
            }

            return c;
        }

        if (type == typeof(SceneObject))
        {
            return obj;
        }

        if (type == typeof(Transform))
        {
            return obj.Transform;
        }

        // With no name given, the first live component that fits wins, in the object's own
        // component order. Where several fit, content has to name the one it means.
        foreach (var c in obj.Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        throw Bad(node, $"'{obj.Path}' has no {type.Name}");
    }

    private object ReadAsset(YamlNode node, Type type)
    {
        var scope = RequireScope(node);
        string? key = null;
        if (node is YamlScalarNode s)
        {
            key = s.Value;
        }
        else if (node is YamlMappingNode map)
        {
            CheckKeys(map, ["asset"]);
            if (ContentParser.Get(map, "asset") is { } a)
            {
                key = Text(a, "an asset as kind/name");
            }
        }

        int slash = key?.IndexOf('/') ?? -1;
        // Covers a missing slash (-1), an empty kind (0) and an empty name (slash at the end).
        // Only the first slash splits, so mesh/props/box is kind mesh and name props/box.
        if (key is null || slash <= 0 || slash == key.Length - 1)
        {
            throw Bad(node, $"expected an asset as kind/name, such as {{asset: mesh/box}}");
        }

        var asset = scope.ResolveAsset(key[..slash], key[(slash + 1)..], ContentParser.Line(node));
        return type.IsInstanceOfType(asset)
            ? asset
            : throw Bad(node, $"asset '{key}' is a {asset.GetType().Name}, not a {type.Name}");
    }

    private SceneEvent ReadEvent(YamlNode node)
    {
        var ev = new SceneEvent();
        // Returns before the scope is required, so an empty event can be read even where
        // references are not allowed.
        if (ContentParser.IsNull(node))
        {
            return ev;
        }

        var scope = RequireScope(node);
        foreach (var call in Sequence(node, "a list of calls {target, component, operation, argument}"))
        {
            if (call is not YamlMappingNode map)
            {
                throw Bad(call, "a call must be a mapping {target, component, operation, argument}");
            }

            CheckKeys(map, CallKeys);
            var targetNode = ContentParser.Get(map, "target") ?? throw Bad(map, "a call needs a 'target'");
            var opNode = ContentParser.Get(map, "operation") ?? throw Bad(map, "a call needs an 'operation'");
            var obj = scope.ResolveObject(Text(targetNode, "an object path"), ContentParser.Line(targetNode));
            // The call goes to the object itself unless a component is named.
            object target = obj;
            if (ContentParser.Get(map, "component") is { } c)
            {
                var t = scope.ResolveComponentType(Text(c, "a component type"), ContentParser.Line(c));
                target = obj.GetComponent(t) ?? throw Bad(c, $"'{obj.Path}' has no {t.Name}");
            }

            var operation = Text(opNode, "an operation name");
            var argNode = ContentParser.Get(map, "argument");
            AddCall(ev, target, operation, argNode, map);
        }

        return ev;
    }

    /// <summary>
    /// Binds one call. A plain scalar argument could be meant as a number, a flag or a text, so
    /// each reading is tried in that order and the first the operation accepts wins; a quoted
    /// one is always a text.
    /// </summary>
    private void AddCall(SceneEvent ev, object target, string operation, YamlNode? argNode, YamlNode callNode)
    {
        var candidates = new List<EventArgument>(3);
        if (argNode is null)
        {
            candidates.Add(EventArgument.None);
        }
        else if (argNode is YamlMappingNode)
        {
            candidates.Add(EventArgument.OfObject(ReadArgumentObject(argNode)));
        }
        else if (argNode is YamlScalarNode s)
        {
            var text = s.Value ?? string.Empty;
            // Only unquoted scalars get the extra readings. Plain 42 is tried as int 42, float 42
            // and text "42"; plain 1.5 as float, then text; quoted "42" as text alone.
            if (s.Style is ScalarStyle.Plain or ScalarStyle.Any)
            {
                var inv = CultureInfo.InvariantCulture;
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i))
                {
                    candidates.Add(EventArgument.Of(i));
                }

                // The finite test leaves words such as NaN, and numbers too large for a float, to
                // be read as text.
                if (float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f))
                {
                    candidates.Add(EventArgument.Of(f));
                }

                if (text is "true" or "false")
                {
                    candidates.Add(EventArgument.Of(text == "true"));
                }
            }

            candidates.Add(EventArgument.Of(text));
        }
        else
        {
            throw Bad(argNode, "an argument is a number, a text, true/false or {ref: ...}");
        }

        EventBindingException? first = null;
        foreach (var arg in candidates)
        {
            try
            {
                ev.AddCall(target, operation, arg);
                return;
            }
            catch (EventBindingException e)
            {
                // Keeps the error of the first reading, the most specific one, rather than that of
                // the text fallback. Each branch above adds a candidate or throws, so this is set
                // whenever the loop runs out.
                first ??= e;
            }
        }

        throw Bad(argNode ?? callNode, first!.Message);
    }

    private object ReadArgumentObject(YamlNode node)
    {
        // AddCall sends only mappings here, which the cast relies on.
        var map = (YamlMappingNode)node;
        if (ContentParser.Get(map, "asset") is not null)
        {
            return ReadAsset(node, typeof(IAsset));
        }

        if (ContentParser.Get(map, "component") is not null || ContentParser.Get(map, "ref") is not null || ContentParser.Get(map, "prefab") is not null)
        {
            // There is no field type to go by, so the keys decide: with "component" any component
            // type fits, otherwise the object itself is passed.
            return ReadReference(node, ContentParser.Get(map, "component") is null ? typeof(SceneObject) : typeof(Component))!;
        }

        throw Bad(node, "an object argument is {ref: Path}, {ref: Path, component: Type}, {prefab: Name} or {asset: kind/name}");
    }

    /// <summary>
    /// Checked only when a reference is met, so a reader without a scope, as in ReadConstant, still
    /// handles plain values.
    /// </summary>
    private IReferenceScope RequireScope(YamlNode node) =>
        _scope ?? throw Bad(node, "references cannot be used here");

    /// <summary>
    /// A single item must still be written as a list; a lone scalar is not wrapped into one.
    /// </summary>
    private static List<YamlNode> Sequence(YamlNode node, string expected)
    {
        if (node is YamlSequenceNode seq)
        {
            return new List<YamlNode>(seq.Children);
        }

        throw Bad(node, "expected " + expected);
    }

    /// <summary>
    /// Ignores quoting and returns the scalar as written, so 5 in a string field gives "5" and a
    /// quoted "5" still works for a number.
    /// </summary>
    private static string Text(YamlNode node, string expected) =>
        node is YamlScalarNode s ? s.Value ?? string.Empty : throw Bad(node, "expected " + expected);

    /// <summary>
    /// Refuses unknown keys, which would otherwise be ignored without a word. Letter case counts,
    /// and a key that is not a scalar is refused as well.
    /// </summary>
    private static void CheckKeys(YamlMappingNode map, string[] allowed)
    {
        foreach (var k in map.Children.Keys)
        {
            var name = ContentParser.Scalar(k);
            if (name is null || Array.IndexOf(allowed, name) < 0)
            {
                throw Bad(k, $"unknown key '{name}' (expected {string.Join(", ", allowed)})");
            }
        }
    }

    private static string Describe(Type type) => type == typeof(SceneObject) ? "object" : type.Name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Bad(…)" inside
    /// an expression.
    /// </summary>
    internal static ContentValueException Bad(YamlNode node, string message) => new(ContentParser.Line(node), message);

    /// <summary>The error for an asset nobody registered, listing what its kind does have.</summary>
    internal static ContentValueException MissingAsset(string kind, string name, int line)
    {
        // The names are listed only to word the message: none at all points to a wrong kind, while
        // a list helps to spot a misspelt name.
        var known = Assets.NamesOf(kind);
        return new ContentValueException(line, known.Count == 0
            ? $"no asset '{kind}/{name}' (nothing of kind '{kind}' is registered)"
            : $"no asset '{kind}/{name}' (known: {string.Join(", ", known)})");
    }
}
