using System.Reflection;

namespace Lanternmoth.Engine;

/// <summary>
/// A public instance field or a public settable property, found by its exact (case-sensitive)
/// name. Read-only fields and properties without a public setter cannot be set from a file.
/// </summary>
internal sealed class MemberSetter
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSetter(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Range = field.GetCustomAttribute<ContentRangeAttribute>();
    }

    private MemberSetter(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Range = property.GetCustomAttribute<ContentRangeAttribute>();
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The values a file may give the member, when it says.</summary>
    public ContentRangeAttribute? Range { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static MemberSetter? Find(Type type, string name, out string error)
    {
        error = "";
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field is not null)
        {
            if (!field.IsInitOnly && !field.IsLiteral) return new MemberSetter(field);
            error = "read-only field";
            return null;
        }
        // The most derived property wins when a derived class hides one with "new".
        var property = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.Name == name && p.GetIndexParameters().Length == 0)
            .OrderByDescending(p => Depth(p.DeclaringType))
            .FirstOrDefault();
        if (property is not null)
        {
            if (property.SetMethod is { IsPublic: true }) return new MemberSetter(property);
            error = "read-only property";
            return null;
        }
        var near = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name))
            .FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        error = near is null ? "unknown field" : $"unknown field (did you mean '{near}'?)";
        return null;
    }

    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t is not null; t = t.BaseType) d++;
        return d;
    }
}
