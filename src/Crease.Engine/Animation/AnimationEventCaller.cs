/*
 * Delivers an event by reflection: Call goes through the components on the animator's object, gets
 * each one's receiver from Find by way of a cache, and invokes it with the argument ArgumentFor
 * picks. If nothing received the event, the animator warns once for that function name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Crease.Engine;

/// <summary>Calls an animation event's method on the components of the animator's object.</summary>
internal static class AnimationEventCaller
{
    /// <summary>
    /// Keyed by runtime type and method name; null is stored too, so a type without a receiver is
    /// searched only once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();

    public static void Call(Animator animator, AnimationEvent e)
    {
        var called = false;
        var components = animator.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var method = _methods.GetOrAdd((component.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method is null || component.IsDestroyed)
                continue;
            // Set before the invoke, so a receiver that throws still counts and no
            // missing-receiver warning follows.
            called = true;
            try
            {
                var parameters = method.GetParameters();
                object?[]? args = parameters.Length == 0 ? null : [ArgumentFor(parameters[0].ParameterType, e)];
                method.Invoke(component, args);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps the receiver's exception, so the inner one is logged; the loop
                // then carries on with the next component.
                Log.Error($"Animation event '{e.FunctionName}' on '{animator.Name}' failed: {ex.InnerException}");
            }
        }
        if (!called)
            animator.WarnOnce($"event:{e.FunctionName}", $"Animation event '{e.FunctionName}' on '{animator.Name}' has no receiver.");
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Walks from the most derived type up, stopping short of Component. DeclaredOnly at each
        // level lets a derived method win over a base one and also finds private methods of base
        // classes.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.ContainsGenericParameters)
                    continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType is var p
                    && (p == typeof(int) || p == typeof(float) || p == typeof(string))))
                    return method;
            }
        }
        return null;
    }

    /// <summary>
    /// Find admits only int, float or string parameters, so the last branch is always string.
    /// </summary>
    private static object ArgumentFor(Type type, AnimationEvent e)
        => type == typeof(int) ? e.IntParameter : type == typeof(float) ? e.FloatParameter : e.StringParameter;
}
