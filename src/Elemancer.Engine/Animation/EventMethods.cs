using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Animation;

/// <summary>
/// Finds, once per behaviour class and method name, the method an animation event calls (no parameter, or one
/// string, int or float) and compiles a call to it.
/// </summary>
internal static class EventMethods
{
    static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour, AnimationEvent>?> Cache = new();

    /// <summary>The call of method <paramref name="name"/> on a <paramref name="type"/>, or null when it has none that fits.</summary>
    public static Action<Behaviour, AnimationEvent>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Compile(key.Type, key.Name));

    static Action<Behaviour, AnimationEvent>? Compile(Type type, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                ParameterInfo[] ps = m.GetParameters();
                string? argument = ps.Length == 0 ? "" : ps.Length > 1 ? null : ArgumentOf(ps[0].ParameterType);
                if (argument is null)
                {
                    continue;
                }

                ParameterExpression target = Expression.Parameter(typeof(Behaviour), "target");
                ParameterExpression ev = Expression.Parameter(typeof(AnimationEvent), "ev");
                Expression[] args = argument.Length == 0 ? [] : [Expression.Property(ev, argument)];
                Expression call = Expression.Call(Expression.Convert(target, t), m, args);
                return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, target, ev).Compile();
            }
        }

        return null;
    }

    static string? ArgumentOf(Type parameter) =>
        parameter == typeof(string) ? nameof(AnimationEvent.StringArgument)
        : parameter == typeof(int) ? nameof(AnimationEvent.IntArgument)
        : parameter == typeof(float) ? nameof(AnimationEvent.FloatArgument)
        : null;
}
