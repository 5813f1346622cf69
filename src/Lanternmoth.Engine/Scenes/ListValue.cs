using System.Collections;

namespace Lanternmoth.Engine;

/// <summary>An array or list field: the collection type to make and its items.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, IReadOnlyList<ValuePlan> items) : ValuePlan
{
    /// <summary>The element type when the field is an array, a List&lt;T&gt; or a list interface a List&lt;T&gt; fills; otherwise null.</summary>
    public static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var element = type.GetGenericArguments()[0];
        if (definition == typeof(List<>)) return element;
        if (type.IsInterface && type.IsAssignableFrom(typeof(List<>).MakeGenericType(element))) return element;
        return null;
    }

    public override object? Create(BuildContext context)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i].Create(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var item in items) list.Add(item.Create(context));
        return list;
    }

    public override void Resolve(ReferenceResolver resolver)
    {
        foreach (var item in items) item.Resolve(resolver);
    }
}
