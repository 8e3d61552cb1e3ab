using System.Collections.Concurrent;
using System.Reflection;

namespace Snowline.Engine;

/// <summary>
/// A named operation of a component type: a method with no parameter or one bool, int, float or
/// string parameter. Names are resolved once per type and cached.
/// </summary>
public sealed class Operation
{
    static readonly ConcurrentDictionary<(Type, string, bool), Operation> cache = new();
    static readonly Type[] argumentTypes = [typeof(bool), typeof(int), typeof(float), typeof(string)];

    readonly MethodInfo method;

    Operation(MethodInfo method)
    {
        this.method = method;
        ParameterType = method.GetParameters() is [var p] ? p.ParameterType : null;
    }

    public string Name => method.Name;
    public Type? ParameterType { get; }

    public static Operation Resolve(Component target, string name) => Resolve(target.GetType(), name);

    public static Operation Resolve(Type type, string name) => Resolve(type, name, withArgument: false);

    /// <summary>With an argument, an overload that takes one is preferred to one that takes none, and the other way round.</summary>
    public static Operation Resolve(Type type, string name, bool withArgument)
        => cache.GetOrAdd((type, name, withArgument), key => new Operation(Find(key.Item1, key.Item2, key.Item3)));

    public static bool Exists(Type type, string name)
    {
        try { Resolve(type, name); return true; }
        catch (MissingOperationException) { return false; }
    }

    static MethodInfo Find(Type type, string name, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var candidates = type.GetMethods(flags)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition)
            .Where(m => m.GetParameters() is var ps && (ps.Length == 0 || (ps.Length == 1 && argumentTypes.Contains(ps[0].ParameterType))))
            .OrderBy(m => m.GetParameters().Length == (withArgument ? 1 : 0) ? 0 : 1)
            .ToList();
        if (candidates.Count == 0)
            throw new MissingOperationException($"{type.Name} has no operation '{name}' (taking nothing or one bool, int, float or string).");
        return candidates[0];
    }

    /// <summary>Calls the operation on <paramref name="target"/>; an argument is converted to the parameter's type.</summary>
    public void Call(Component target, object? argument = null)
    {
        if (ParameterType == null)
        {
            method.Invoke(target, null);
            return;
        }
        object? value = argument == null
            ? (ParameterType.IsValueType ? Activator.CreateInstance(ParameterType) : null)
            : ParameterType == typeof(string) ? Convert.ToString(argument, System.Globalization.CultureInfo.InvariantCulture)
            : Convert.ChangeType(argument, ParameterType, System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            method.Invoke(target, [value]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
