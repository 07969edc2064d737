/*
 * Turns scene-file JSON into .NET values by reflection and stores them in the fields of an object.
 * BindFields finds a member for each JSON key and hands the value to Convert, which chooses the
 * conversion by the member's type and calls itself for nullable types, array items and wrapped
 * values. A nested record goes back through BindFields, so the two recurse into each other to the
 * depth of the JSON. The class keeps no state: object ids, settings and assets come from the
 * BindContext, whose ObjectsById must already hold every object a reference names. Conversion
 * failures surface as plain exceptions, to which BindFields adds the field and type.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes.Files;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// Converts scene-file JSON into field values: numbers, bools, strings ("setting:name" reads a
/// deployment setting), enums by name or value, vectors, quaternions (Euler degrees or xyzw),
/// colours ("#RRGGBB" or [r,g,b,a]), arrays, lists, nested records, {"ref": "id"} or
/// {"ref": "id/Type"} for objects and components, and {"asset": "path"} for assets.
/// </summary>
public static class ValueBinder
{
    /// <summary>
    /// Non-public fields are included so that FindField can see those marked with
    /// SceneFieldAttribute; static fields are left out.
    /// </summary>
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Keys are applied in file order, so a repeated key's last value wins, and members the file
    /// doesn't name keep what they had. An error stops the loop with the earlier fields already
    /// set.
    /// </summary>
    public static void BindFields(object target, JsonElement fields, BindContext context)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw context.Error($"the fields of {target.GetType().Name} must be an object");
        }
        foreach (var property in fields.EnumerateObject())
        {
            var field = FindField(target.GetType(), property.Name);
            var setter = field is null ? FindSettableProperty(target.GetType(), property.Name) : null;
            if (field is null && setter is null)
            {
                throw context.Error($"{target.GetType().Name} has no field named \"{property.Name}\"");
            }
            try
            {
                if (field is not null)
                {
                    field.SetValue(target, Convert(property.Value, field.FieldType, context));
                }
                else
                {
                    setter!.SetValue(target, Convert(property.Value, setter.PropertyType, context));
                }
            }
            catch (SceneFileException)
            {
                // An error already tied to the scene file goes up unwrapped, so a nested record's
                // message names its own field, not each field around it.
                throw;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException or IOException)
            {
                // InvalidOperationException comes, for instance, from reading JSON of the wrong
                // kind, as in {"ref": 5}; OverflowException from a number too large for its field.
                throw context.Error($"field \"{property.Name}\" of {target.GetType().Name}: {e.Message}", e);
            }
        }
    }

    /// <summary>Whether a scene file may set a field of that name on a component of that type.</summary>
    public static bool HasField(Type type, string name) => FindField(type, name) is not null || FindSettableProperty(type, name) is not null;

    public static object? Convert(JsonElement value, Type type, BindContext context)
    {
        // Nullable types come first so that JSON null stays null for them: null gives null for an
        // int? but 0 for an int, through the next check.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Convert(value, underlying, context);
        }
        if (value.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        // Tested before the type, so an object with a "ref" or "asset" key is never read as a
        // nested record. The kind is checked first because TryGetProperty throws on anything but
        // an object.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var reference))
        {
            return Reference(reference.GetString() ?? "", type, context);
        }
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var asset))
        {
            return Asset(asset.GetString() ?? "", type, context);
        }
        if (type == typeof(string))
        {
            return Text(value, context);
        }
        if (type == typeof(ObscuredString))
        {
            return new ObscuredString(Text(value, context));
        }
        if (type == typeof(ObscuredInt))
        {
            // The inner call returns a boxed int, so the cast is an exact unboxing; JSON null has
            // already returned above.
            return new ObscuredInt((int)Convert(value, typeof(int), context)!);
        }
        if (type == typeof(ObscuredBool))
        {
            return new ObscuredBool((bool)Convert(value, typeof(bool), context)!);
        }
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("expected true or false"),
            };
        }
        if (type.IsEnum)
        {
            // A number is taken even if no enum member has that value. Names must match in case.
            return value.ValueKind == JsonValueKind.Number
                ? Enum.ToObject(type, value.GetInt64())
                : Enum.Parse(type, Text(value, context), ignoreCase: false);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                // Lets a "setting:" string fill a numeric field. The invariant culture reads "1.5"
                // the same under every system locale.
                return System.Convert.ChangeType(Text(value, context), type, CultureInfo.InvariantCulture);
            }
            if (value.ValueKind != JsonValueKind.Number)
            {
                throw new FormatException($"expected a number for {type.Name}");
            }
            // Whole-number fields round, with halves going to the even neighbour: 2.5 gives 2 and
            // 3.5 gives 4. A value outside the type's range, such as 300 for a byte, throws.
            return System.Convert.ChangeType(value.GetDouble(), type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(Vector2))
        {
            var v = Numbers(value, 2, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = Numbers(value, 2, 3);
            // Two numbers are enough, with z taken as 0: [3, 4] gives (3, 4, 0).
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
        }
        if (type == typeof(Vector4))
        {
            var v = Numbers(value, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            var v = Numbers(value, 3, 4);
            // The count decides the meaning: three numbers are Euler angles, four are xyzw scaled
            // to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return v.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(v[0], v[1], v[2])) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHex(Text(value, context), out var color) ? color : throw new FormatException("colours are written \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            var c = Numbers(value, 3, 4);
            return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = Items(value, element, context);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A new list replaces the one the field held; nothing is merged.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(value, type.GetGenericArguments()[0], context))
            {
                list.Add(item);
            }
            return list;
        }
        // Components are excluded because they belong to a scene object and are reached by "ref".
        // A type without a public parameterless constructor falls through to the error.
        if (value.ValueKind == JsonValueKind.Object && !typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // Keys missing from the JSON keep this constructor's defaults, not the values of the
            // record previously in the field.
            var record = Activator.CreateInstance(type)!;
            BindFields(record, value, context);
            return record;
        }
        throw new FormatException($"cannot make a {type.Name} from {value.ValueKind}");
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Reflection doesn't return a base class's private fields from the derived type, so each
        // level is searched by itself, the most derived first. A read-only or unmarked non-public
        // field is passed over and the search goes on.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, FieldFlags | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(SceneFieldAttribute))))
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>A public property written like a field (lower-case names of controls that clamp or report a change).</summary>
    private static PropertyInfo? FindSettableProperty(Type type, string name)
    {
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // An empty name finds no property, so name[0] is reached only with at least one character.
        return property is { CanWrite: true } && property.SetMethod!.IsPublic && char.IsLower(name[0]) ? property : null;
    }

    private static List<object?> Items(JsonElement value, Type element, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("expected an array");
        }
        // Items take the full conversion, so they can be references, records or arrays: [1, null]
        // for int gives 1 and 0.
        return value.EnumerateArray().Select(item => Convert(item, element, context)).ToList();
    }

    private static float[] Numbers(JsonElement value, int min, int max)
    {
        // The array check must come first, since GetArrayLength throws on other kinds. Callers
        // index up to min without checking.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max
            || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            throw new FormatException(min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        }
        return value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
    }

    private static string Text(JsonElement value, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("expected a string");
        }
        var text = value.GetString()!;
        const string prefix = "setting:";
        if (!text.StartsWith(prefix, StringComparison.Ordinal))
        {
            return text;
        }
        var key = text[prefix.Length..];
        // The setting's value is returned as it is; a "setting:" prefix inside it isn't resolved
        // again.
        return context.Config.Contains(key) ? context.Config[key] : throw context.Error($"no setting named \"{key}\"");
    }

    private static object? Reference(string reference, Type type, BindContext context)
    {
        var slash = reference.IndexOf('/');
        // Split at the first slash: "door/Hinge" gives id "door" and type name "Hinge", so an id
        // can't contain a slash.
        var id = slash < 0 ? reference : reference[..slash];
        if (!context.ObjectsById.TryGetValue(id, out var target))
        {
            throw context.Error($"no object with id \"{id}\"");
        }
        if (type == typeof(SceneObject) || type == typeof(object))
        {
            return target;
        }
        if (type == typeof(Transform))
        {
            return target.Transform;
        }
        var componentType = type;
        if (slash >= 0)
        {
            var name = reference[(slash + 1)..];
            // Compares the component's own class name without namespace; a base class's name
            // doesn't match.
            componentType = target.Components.Select(c => c.GetType()).FirstOrDefault(t => t.Name == name)
                ?? throw context.Error($"object \"{id}\" has no {name}");
        }
        // Matters only when a type was named after the slash; otherwise both types are the same.
        if (!type.IsAssignableFrom(componentType))
        {
            throw context.Error($"\"{reference}\" is not a {type.Name}");
        }
        return target.GetComponent(componentType) ?? throw context.Error($"object \"{id}\" has no {type.Name}");
    }

    private static object Asset(string path, Type type, BindContext context)
    {
        if (!context.Assets.CanLoad(type))
        {
            throw context.Error($"no loader for assets of type {type.Name}");
        }
        try
        {
            return context.Assets.Load(type, context.Source, path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or InvalidOperationException)
        {
            // Adds the asset path, which BindFields doesn't know, and covers InvalidDataException,
            // which its filter doesn't list.
            throw context.Error($"asset \"{path}\": {e.Message}", e);
        }
    }
}
