using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>
/// The members of a type that templates set and object copies carry: public instance fields, public
/// properties with a public getter and setter, and non-public fields marked <see cref="SerializeFieldAttribute"/>;
/// read-only, <see cref="NonSerializedAttribute"/> and <see cref="RuntimeStateAttribute"/> members are left out, as are the members of the engine's
/// own component bases. Found once per type; accessors are compiled on first use, or ahead of it when a template that
/// uses them is prepared (<see cref="Template.Prepare"/>).
/// </summary>
internal sealed class SerialType
{
    static readonly ConcurrentDictionary<Type, SerialType> Cache = new();

    readonly Dictionary<string, SerialMember> _byName = new(StringComparer.Ordinal);
    readonly ConstructorInfo? _constructor;
    Func<object>? _create;

    SerialType(Type type)
    {
        Type = type;
        Members = FindMembers(type);
        foreach (SerialMember m in Members)
        {
            _byName.TryAdd(m.Name, m);
        }

        // A member is also found by its name with the first letter lowered ("IsTrigger" as "isTrigger"),
        // unless another member has exactly that name.
        foreach (SerialMember m in Members)
        {
            _byName.TryAdd(char.ToLowerInvariant(m.Name[0]) + m.Name[1..], m);
        }

        _constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public Type Type { get; }

    public IReadOnlyList<SerialMember> Members { get; }

    /// <summary>True for structs and for classes with a parameterless constructor (public or not).</summary>
    public bool CanCreate => Type.IsValueType || _constructor is not null;

    public static SerialType Of(Type type) => Cache.GetOrAdd(type, static t => new SerialType(t));

    public SerialMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new instance (a struct comes boxed, ready for the members' setters to fill in place).</summary>
    public object Create() => (_create ??= CompileCreate())();

    /// <summary>Compiles the constructor call <see cref="Create"/> makes, ahead of its first use.</summary>
    public void Prepare() => _create ??= CompileCreate();

    /// <summary>Whether the constructor call is compiled.</summary>
    internal bool IsPrepared => _create is not null;

    /// <summary>
    /// Compiles one step that copies <paramref name="members"/> (members whose values are shared as they are)
    /// from one instance to another, with no boxing.
    /// </summary>
    public Action<object, object> CompileCopy(IReadOnlyList<SerialMember> members)
    {
        ParameterExpression from = Expression.Parameter(typeof(object), "from");
        ParameterExpression to = Expression.Parameter(typeof(object), "to");
        Expression source = SerialMember.Target(from, Type);
        Expression target = SerialMember.Target(to, Type);
        var steps = members.Select(m => (Expression)Expression.Assign(m.Access(target), m.Access(source))).Append(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block(steps), from, to).Compile();
    }

    Func<object> CompileCreate()
    {
        Expression body = Type.IsValueType ? Expression.Convert(Expression.New(Type), typeof(object)) : Expression.New(_constructor!);
        return Expression.Lambda<Func<object>>(body).Compile();
    }

    static SerialMember[] FindMembers(Type type)
    {
        var members = new List<SerialMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(Declared))
            {
                bool visible = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(RuntimeStateAttribute)) : f.IsDefined(typeof(SerializeFieldAttribute));
                if (visible && !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && seen.Add(f.Name))
                {
                    members.Add(new SerialMember(f, f.FieldType));
                }
            }

            foreach (PropertyInfo p in t.GetProperties(Declared))
            {
                if (p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && !p.IsDefined(typeof(RuntimeStateAttribute)) && seen.Add(p.Name))
                {
                    members.Add(new SerialMember(p, p.PropertyType));
                }
            }
        }

        return [.. members];
    }

    static bool IsEngineBase(Type t) => t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(Behaviour);
}

/// <summary>One settable member of a <see cref="SerialType"/>, with compiled, boxing accessors.</summary>
internal sealed class SerialMember
{
    readonly MemberInfo _member;
    Action<object, object?>? _set;
    Func<object, object?>? _get;

    public SerialMember(MemberInfo member, Type type)
    {
        _member = member;
        Type = type;
    }

    public string Name => _member.Name;

    public Type Type { get; }

    /// <summary>The range a number set from content must lie in, when the member names one.</summary>
    public ValueRangeAttribute? Range => _member.GetCustomAttribute<ValueRangeAttribute>();

    /// <summary>Sets the member of <paramref name="target"/> (a boxed struct is changed in place).</summary>
    public void Set(object target, object? value) => (_set ??= CompileSet())(target, value);

    /// <summary>Compiles the setter <see cref="Set"/> calls, ahead of its first use.</summary>
    public void PrepareSet() => _set ??= CompileSet();

    /// <summary>Whether the setter is compiled.</summary>
    internal bool IsSetPrepared => _set is not null;

    public object? Get(object target) => (_get ??= CompileGet())(target);

    /// <summary>The instance expression for a member access on <paramref name="boxed"/>: the box's contents for a struct.</summary>
    internal static Expression Target(ParameterExpression boxed, Type declaring) =>
        declaring.IsValueType ? Expression.Unbox(boxed, declaring) : Expression.Convert(boxed, declaring);

    internal Expression Access(Expression target) => _member is FieldInfo f ? Expression.Field(target, f) : Expression.Property(target, (PropertyInfo)_member);

    Action<object, object?> CompileSet()
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        Expression assign = Expression.Assign(Access(Target(target, _member.DeclaringType!)), Expression.Convert(value, Type));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    Func<object, object?> CompileGet()
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        Expression read = Expression.Convert(Access(Target(target, _member.DeclaringType!)), typeof(object));
        return Expression.Lambda<Func<object, object?>>(read, target).Compile();
    }

    public override string ToString() => $"{_member.DeclaringType?.Name}.{Name}";
}
