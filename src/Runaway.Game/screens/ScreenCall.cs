using System.Reflection;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Calls a screen operation by name on whichever component of an object has it. The buttons and
/// the popup layer reach screens that are not built yet this way: until such a screen's component
/// is on its object, the call finds nothing and does nothing.
/// </summary>
public static class ScreenCall
{
    static readonly Dictionary<(Type, string, int), MethodInfo?> s_methods = new();
    static readonly List<Component> s_components = new(8);

    /// <summary>Calls <paramref name="method"/> on the component of type <paramref name="typeName"/>
    /// of the object; true when one took the call.</summary>
    public static bool Send(GameObject? go, string typeName, string method, params object?[] args)
    {
        if (go is null) return false;
        s_components.Clear();
        go.GetComponents(s_components);
        foreach (var c in s_components)
        {
            if (c.GetType().Name != typeName) continue;
            var mi = Find(c.GetType(), method, args);
            if (mi is null) continue;
            try { mi.Invoke(c, args); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // The handler's own exception, not the reflection wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            return true;
        }
        return false;
    }

    static MethodInfo? Find(Type type, string method, object?[] args)
    {
        var key = (type, method, args.Length);
        if (s_methods.TryGetValue(key, out var cached)) return cached;
        MethodInfo? found = null;
        foreach (var mi in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (mi.Name != method) continue;
            var ps = mi.GetParameters();
            if (ps.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
                fits = args[i] is null ? !ps[i].ParameterType.IsValueType : ps[i].ParameterType.IsInstanceOfType(args[i]);
            if (fits) { found = mi; break; }
        }
        s_methods[key] = found;
        return found;
    }
}
