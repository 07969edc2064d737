using System.Reflection;
using System.Reflection.Emit;

namespace Trailbook.Architecture.Tests;

/// <summary>
/// Which namespace of an assembly uses which other namespace of the same assembly, read from the compiled code:
/// base types, interfaces, attributes, field, property and method signatures, and every type, method and field a
/// method body names. Each edge keeps one example use for the failure message. The assembly's composition roots (a
/// host and its options, which make one of every part and hand themselves to them) are left out as users: every
/// namespace may reach them, and they may reach every namespace.
/// </summary>
public sealed class NamespaceGraph
{
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value, op => op.OperandType);

    private readonly Assembly _assembly;
    private readonly IReadOnlySet<string> _roots;
    private readonly Dictionary<string, Dictionary<string, string>> _edges = new(StringComparer.Ordinal);

    private NamespaceGraph(Assembly assembly, IReadOnlySet<string> roots)
    {
        _assembly = assembly;
        _roots = roots;
    }

    /// <summary>For each namespace, the namespaces it uses, with one example use of each.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> Edges => _edges;

    public static NamespaceGraph Of(Assembly assembly, IReadOnlySet<string> compositionRoots)
    {
        var graph = new NamespaceGraph(assembly, compositionRoots);
        foreach (var type in assembly.GetTypes().Where(t => !compositionRoots.Contains(Outer(t).FullName!)))
        {
            graph.AddType(type);
        }
        return graph;
    }

    /// <summary>The groups of two or more namespaces that use each other, each as its members in order.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<IReadOnlyList<string>>();

        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in _edges.GetValueOrDefault(node)?.Keys ?? Enumerable.Empty<string>())
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    low[node] = Math.Min(low[node], index[next]);
                }
            }
            if (low[node] == index[node])
            {
                var group = new List<string>();
                string member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    group.Add(member);
                }
                while (member != node);
                if (group.Count > 1)
                {
                    found.Add([.. group.Order(StringComparer.Ordinal)]);
                }
            }
        }

        foreach (var node in _edges.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }
        return found;
    }

    /// <summary>Every use inside a group of namespaces, "A -> B: example", for saying what makes a cycle.</summary>
    public IEnumerable<string> UsesWithin(IReadOnlyList<string> group) =>
        from user in @group
        from edge in _edges.GetValueOrDefault(user) ?? []
        where @group.Contains(edge.Key)
        select $"{user} -> {edge.Key} ({edge.Value})";

    private void AddType(Type type)
    {
        var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Use(type, type.BaseType);
        foreach (var used in type.GetInterfaces().Concat(type.GetCustomAttributesData().Select(a => a.AttributeType)))
        {
            Use(type, used);
        }
        foreach (var field in type.GetFields(flags))
        {
            Use(type, field.FieldType);
        }
        foreach (var property in type.GetProperties(flags))
        {
            Use(type, property.PropertyType);
        }
        foreach (var method in type.GetMethods(flags).Cast<MethodBase>().Concat(type.GetConstructors(flags)))
        {
            if (method is MethodInfo info)
            {
                Use(type, info.ReturnType);
            }
            foreach (var parameter in method.GetParameters())
            {
                Use(type, parameter.ParameterType);
            }
            AddBody(type, method);
        }
    }

    private void AddBody(Type type, MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return;
        }
        var typeArguments = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            var code = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var operand = Operands[code];
            if (operand is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                Use(type, member as Type ?? member?.DeclaringType);
                if (member is MethodInfo { IsGenericMethod: true } generic)
                {
                    foreach (var argument in generic.GetGenericArguments())
                    {
                        Use(type, argument);
                    }
                }
            }
            at += operand switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };
        }
    }

    private void Use(Type user, Type? used)
    {
        if (used is null)
        {
            return;
        }
        if (used.HasElementType)
        {
            Use(user, used.GetElementType());
            return;
        }
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
        {
            foreach (var argument in used.GetGenericArguments())
            {
                Use(user, argument);
            }
            used = used.GetGenericTypeDefinition();
        }
        if (used.IsGenericParameter || used.Assembly != _assembly || used.Namespace is not { } to || user.Namespace is not { } from || from == to)
        {
            return;
        }
        if (!_edges.TryGetValue(from, out var targets))
        {
            _edges[from] = targets = new(StringComparer.Ordinal);
        }
        targets.TryAdd(to, $"{Outer(user).Name} uses {Outer(used).Name}");
    }

    /// <summary>The type a nested one (a lambda's closure, a state machine) belongs to, as its source names it.</summary>
    private static Type Outer(Type type) => type.DeclaringType is { } declaring ? Outer(declaring) : type;
}
