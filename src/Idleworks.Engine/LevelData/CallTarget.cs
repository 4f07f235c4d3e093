using System.Reflection;

namespace Idleworks.Engine.LevelData;

/// <summary>
/// One call named in level data: a public void method of a component, with no parameter or with one fixed argument.
/// In level data: <c>{"Target": {"ref": "Door", "component": "DoorController"}, "Method": "Open"}</c>, with an optional
/// <c>"Argument"</c> converted to the method's parameter type (a number, string, bool, enum name, vector, or an object,
/// transform or component reference). The loader checks the method exists and takes the argument; the call then goes
/// through a delegate made once, so invoking costs no reflection. A copy made by cloning binds itself on first use.
/// </summary>
public sealed class CallTarget
{
    public Component? Target;
    public string Method = "";

    /// <summary>Whether the method takes one parameter; <see cref="Argument"/> is then passed (null is a valid argument).</summary>
    public bool HasArgument;

    public object? Argument;

    Action? _call;
    Component? _boundTarget;
    string? _boundMethod;
    object? _boundArgument;
    bool _boundHasArgument;

    public CallTarget() { }

    public CallTarget(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    public CallTarget(Component target, string method, object? argument)
    {
        Target = target;
        Method = method;
        HasArgument = true;
        Argument = argument;
    }

    /// <summary>Calls the method. A missing or destroyed target does nothing; a method that cannot be found is logged once.</summary>
    public void Invoke()
    {
        var target = Target;
        if (target == null || target.IsDestroyed) return;
        if (!IsBoundTo(target) && !Bind(target, out var error))
        {
            Log.Error("call " + Describe() + " cannot be made: " + error);
            return;
        }
        _call?.Invoke();
    }

    /// <summary>Resolves the method now; false with the reason when the target has no such method.</summary>
    public bool TryBind(out string error)
    {
        error = "";
        var target = Target;
        if (target == null) { error = "no target component"; return false; }
        return IsBoundTo(target) && _call != null || Bind(target, out error);
    }

    bool IsBoundTo(Component target) =>
        ReferenceEquals(_boundTarget, target) && ReferenceEquals(_boundMethod, Method) &&
        ReferenceEquals(_boundArgument, Argument) && _boundHasArgument == HasArgument;

    bool Bind(Component target, out string error)
    {
        // Remember the settings even on failure, so a broken call is reported once rather than every frame.
        _boundTarget = target;
        _boundMethod = Method;
        _boundArgument = Argument;
        _boundHasArgument = HasArgument;
        _call = null;
        var method = FindMethod(target.GetType(), Method, HasArgument, Argument, out error);
        if (method == null) return false;
        _call = HasArgument ? MakeCall(target, method, Argument) : (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        return true;
    }

    public string Describe() =>
        (Target == null ? "(no target)" : Target.GetType().Name + " on " + Target.Name) + "." + Method + (HasArgument ? "(" + (Argument ?? "null") + ")" : "()");

    /// <summary>Public instance void methods of that name taking exactly one parameter (the loader picks by the argument).</summary>
    internal static List<MethodInfo> OneParameterMethods(Type type, string name)
    {
        var list = new List<MethodInfo>();
        foreach (var m in Candidates(type, name))
            if (m.GetParameters().Length == 1) list.Add(m);
        return list;
    }

    /// <summary>The method to call for these settings, or null with the reason.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, bool hasArgument, object? argument, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(name)) { error = "no method named"; return null; }
        var all = Candidates(type, name).ToList();
        if (all.Count == 0)
        {
            error = NotCallable(type, name);
            return null;
        }
        if (!hasArgument)
        {
            foreach (var m in all)
                if (m.GetParameters().Length == 0) return m;
            error = type.Name + "." + name + " needs an argument";
            return null;
        }
        var fitting = new List<MethodInfo>();
        foreach (var m in all)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument)) fitting.Add(m);
        }
        if (fitting.Count > 1 && argument != null)
        {
            // Exact parameter type first: a boxed float picks Foo(float) over Foo(object).
            var exact = fitting.Where(m => m.GetParameters()[0].ParameterType == argument.GetType()).ToList();
            if (exact.Count == 1) return exact[0];
        }
        if (fitting.Count == 1) return fitting[0];
        if (fitting.Count > 1)
        {
            error = type.Name + "." + name + " has several overloads that take " + (argument?.GetType().Name ?? "null");
            return null;
        }
        if (all.Any(m => m.GetParameters().Length == 1))
            error = type.Name + "." + name + " takes no argument of type " + (argument?.GetType().Name ?? "null");
        else error = type.Name + "." + name + " takes no argument";
        return null;
    }

    /// <summary>Why no method of that name can be named in level data.</summary>
    static string NotCallable(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name) continue;
            if (m.ReturnType != typeof(void)) return type.Name + "." + name + " returns a value; only void methods can be called from level data";
            if (m.GetParameters().Length > 1) return type.Name + "." + name + " takes " + m.GetParameters().Length + " parameters; a call passes at most one";
        }
        return type.Name + " has no public void method " + name;
    }

    static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer))) continue;
            yield return m;
        }
    }

    static bool Accepts(Type parameter, object? argument) =>
        argument == null
            ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null
            : parameter.IsInstanceOfType(argument);

    static readonly MethodInfo CloseOverMethod = typeof(CallTarget).GetMethod(nameof(CloseOver), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action MakeCall(Component target, MethodInfo method, object? argument) =>
        (Action)CloseOverMethod.MakeGenericMethod(method.GetParameters()[0].ParameterType).Invoke(null, new[] { target, method, argument })!;

    static Action CloseOver<TArg>(Component target, MethodInfo method, object? argument)
    {
        var typed = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), target, method);
        var value = (TArg)argument!;
        return () => typed(value);
    }
}
