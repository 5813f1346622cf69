using System.Linq.Expressions;
using System.Reflection;

namespace Lanternmoth.Engine;

/// <summary>
/// Copies every instance field a game component's own classes declare (public or not, the
/// engine's base classes excluded) from one instance to another, compiled once per type so a
/// copy allocates nothing. Read-only fields keep the live instance's value: a component of a
/// pooled prefab that fills a collection it owns clears it itself when it starts again.
/// </summary>
internal static class PoolFieldCopier
{
    private static readonly Dictionary<Type, Action<Component, Component>> Copiers = new();
    private static readonly Assembly Engine = typeof(Component).Assembly;

    public static Action<Component, Component> For(Type type)
    {
        lock (Copiers)
        {
            if (!Copiers.TryGetValue(type, out var copier)) Copiers[type] = copier = Build(type);
            return copier;
        }
    }

    private static Action<Component, Component> Build(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        for (var t = type; t is not null && t.Assembly != Engine; t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly) body.Add(Expression.Assign(Expression.Field(target, field), Expression.Field(source, field)));
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([source, target], body), from, to).Compile();
    }
}
