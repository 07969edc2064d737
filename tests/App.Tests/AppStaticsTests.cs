using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Trailbook.AR;
using Trailbook.Startup;

namespace Trailbook.Tests;

/// <summary>
/// Every static field of the app's assemblies that code can assign is put back by <see cref="AppStatics.Reset"/>
/// as a fresh process has it: each is changed, Reset runs, and each must then read as the same assembly loaded anew.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class AppStaticsTests
{
    public static TheoryData<string> Assemblies => new(typeof(ARManager).Assembly.GetName().Name!, typeof(AppTypes).Assembly.GetName().Name!);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Reset_puts_every_static_field_back_as_a_fresh_start_has_it(string assembly)
    {
        var loaded = Assembly.Load(assembly);
        var fresh = FreshValues(loaded.Location);
        var fields = AssignableStatics(loaded).ToList();
        foreach (var field in fields)
        {
            field.SetValue(null, Changed(field, fresh[Key(field)]));
        }

        AppStatics.Reset();

        var missed = fields.Where(f => Describe(f.GetValue(null)) != fresh[Key(f)]).Select(f => $"{Key(f)} = {Describe(f.GetValue(null))}, fresh {fresh[Key(f)]}").ToList();
        Assert.True(missed.Count == 0, "AppStatics.Reset leaves these as they were:\n" + string.Join("\n", missed));
    }

    /// <summary>The fields as a new process sees them: the assembly loaded once more on its own, beside the engine it shares.</summary>
    private static Dictionary<string, string> FreshValues(string assemblyFile)
    {
        var context = new AssemblyLoadContext("fresh statics", isCollectible: true);
        try
        {
            return AssignableStatics(context.LoadFromAssemblyPath(assemblyFile)).ToDictionary(Key, f => Describe(f.GetValue(null)));
        }
        finally
        {
            context.Unload();
        }
    }

    private static IEnumerable<FieldInfo> AssignableStatics(Assembly assembly) =>
        from type in assembly.GetTypes()
        where !type.IsGenericTypeDefinition && type.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !type.Name.StartsWith('<')
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && !field.IsInitOnly && field.GetCustomAttribute<CompilerGeneratedAttribute>() is null
        select field;

    private static string Key(FieldInfo field) => $"{field.DeclaringType!.FullName}.{field.Name}";

    /// <summary>A value that differs from the fresh one, of the field's type.</summary>
    private static object? Changed(FieldInfo field, string fresh)
    {
        var type = field.FieldType;
        if (type == typeof(string) || type.GetMethod("op_Implicit", [typeof(string)]) is not null)
        {
            return type == typeof(string) ? "changed" : type.GetMethod("op_Implicit", [typeof(string)])!.Invoke(null, ["changed"]);
        }
        if (type == typeof(bool))
        {
            return fresh != "True";
        }
        if (type == typeof(int))
        {
            return int.Parse(fresh, CultureInfo.InvariantCulture) + 1;
        }
        if (type.IsValueType)
        {
            throw new NotSupportedException($"{Key(field)}: say how to change a {type.Name}");
        }
        return fresh == "null" ? RuntimeHelpers.GetUninitializedObject(type) : null;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => '"' + text + '"',
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        bool or Enum => value.ToString()!,
        ICollection items => "[" + string.Join(", ", items.Cast<object?>().Select(Describe)) + "]",
        _ when value.GetType().GetProperty("Value") is { } inner => Describe(inner.GetValue(value)),
        _ => "a " + value.GetType().Name,
    };
}
