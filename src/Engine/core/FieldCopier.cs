/*
 * Finds a type's copyable fields by reflection and writes copies of their values onto another
 * instance. CopyFields goes through DesignerFields, and CopyValue picks a treatment by the value's
 * runtime type, calling itself for elements and record fields. The CopyMap decides which scene
 * references change, so it must hold the template's parts before copying starts; a part added
 * later would still be referenced as the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Brackwater.Engine.Events;

namespace Brackwater.Engine;

/// <summary>
/// Copies the designer-set fields of a component (public fields and fields marked
/// <see cref="DesignerAttribute"/>) onto a copy, remapping references into the template.
/// Arrays, lists and plain records are copied deeply; assets and outside objects are shared.
/// </summary>
public static class FieldCopier
{
    /// <summary>
    /// Keeps the reflection result per type. Callers get the cached array itself, so they must not
    /// change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The designer-visible fields of a type, base classes first.</summary>
    public static FieldInfo[] DesignerFields(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Stops below Component, so the engine's own state there is not copied.
        for (var x = t; x is not null && x != typeof(object) && x != typeof(Component); x = x.BaseType)
        {
            chain.Add(x);
        }

        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var x in chain)
        {
            // Walking the chain with DeclaredOnly finds marked private fields of base classes,
            // which a lookup on the derived type alone would miss, and lists no field twice.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // '<' occurs in the names of auto-property backing fields, which this leaves out.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(RuntimeOnlyAttribute)) || f.Name.Contains('<'))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(DesignerAttribute)))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    });

    public static void CopyFields(object from, object to, CopyMap map)
    {
        foreach (var f in DesignerFields(from.GetType()))
        {
            // The fields come from the source's type, so the target must be of that type or
            // derived from it, or SetValue throws.
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
        }
    }

    private static object? CopyValue(object? value, Type declared, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.RemapObject(value);
            case SceneEvent ev:
                return ev.CopyWith(map);
            case Array arr:
                {
                    // Takes the array's own element type, so a Derived[] held in a Base[] field
                    // stays a Derived[].
                    var et = arr.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (int i = 0; i < arr.Length; i++)
                    {
                        copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                    }

                    return copy;
                }
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is IAsset || value is Delegate)
        {
            return value;
        }

        // Must come before the record test, which refuses System types; a Dictionary matches
        // neither and ends up shared.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, et, map));
            }

            return copy;
        }

        if (IsPlainRecord(type))
        {
            // Fields that DesignerFields leaves out keep what this fresh instance gives them.
            // Records are not entered in the map, so one reached through two fields becomes two
            // copies.
            var copy = type.IsValueType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in DesignerFields(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            }

            return copy;
        }

        return value;
    }

    /// <summary>A designer record: a class or struct of our own with a parameterless constructor.</summary>
    public static bool IsPlainRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(IAsset).IsAssignableFrom(type))
        {
            return false;
        }

        var ns = type.Namespace ?? string.Empty;
        if (ns.StartsWith("System", StringComparison.Ordinal))
        {
            return false;
        }

        if (type.IsValueType)
        {
            // Needs no constructor check, since Activator can create a struct that declares none.
            return true;
        }

        return !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject)
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
