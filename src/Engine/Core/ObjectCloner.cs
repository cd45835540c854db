// [Serializable] and [NonSerialized] only mark what a copy keeps here; no formatter is involved.
#pragma warning disable SYSLIB0050

using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SmashHeat.Engine;

/// <summary>
/// Copies a live object tree: same names, tags, poses and component field values, with
/// references into the copied tree pointed at the copies. Fields marked
/// <see cref="NonSerializedAttribute"/> keep the values a new component starts with.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflection walks a type once; later copies of the same type reuse its field list.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies <paramref name="source"/>; a given world pose is set before the copy wakes.</summary>
    public static GameObject Clone(GameObject source, Transform? parent, bool worldSpace, Vector3? position = null, Quaternion? rotation = null)
    {
        // Source object to its copy. Keys go by reference, because the == of Object counts any two
        // destroyed objects as equal.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // While the scope is open the new components wait for Awake, so parent, pose and field
        // values are in place when it runs.
        using (BuildScope.Open())
        {
            copy = CloneTree(source, map);
            copy.name = source.name;
            if (parent is not null)
            {
                if (worldSpace)
                {
                    copy.transform.SetParent(parent, true);
                }
                else
                {
                    // The source's local position and rotation are written back after the move, so
                    // the copy sits under its new parent as the source sat under its own.
                    var localPos = copy.transform.localPosition;
                    var localRot = copy.transform.localRotation;
                    copy.transform.SetParent(parent, false);
                    copy.transform.SetLocalPositionAndRotation(localPos, localRot);
                }
            }

            if (position is { } worldPosition)
            {
                // Set after parenting, so that the given pose is the one that stands; a position
                // without a rotation gets the identity.
                copy.transform.SetPositionAndRotation(worldPosition, rotation ?? Quaternion.Identity);
            }

            // Fields wait until the whole tree is in the map, since a component may refer to one
            // that is cloned later. Transforms are left out because CloneTree has already set
            // their pose.
            foreach (var (from, to) in map)
            {
                if (from is Component fromComponent && to is Component toComponent && fromComponent is not Transform)
                {
                    CopyFields(fromComponent, toComponent, map);
                }
            }

            // Passes of their own: OnAttached sees every component's fields filled, and OnCloned
            // below sees every component attached.
            foreach (var (from, to) in map)
            {
                if (from is Component fromComponent && to is Component toComponent && fromComponent is not Transform)
                {
                    toComponent.OnAttached();
                }
            }

            foreach (var (from, to) in map)
            {
                if (from is Component fromComponent && to is Component toComponent && fromComponent is not Transform)
                {
                    toComponent.OnCloned(fromComponent);
                }
            }
        }

        return copy;
    }

    /// <summary>
    /// Finds the copy of a component by its place, so both trees need the same child and component
    /// order, and source must lie within sourceRoot. For a component on the second child of the
    /// root's first child, the walk up pushes 1 and then 0, and the walk down pops 0 and then 1.
    /// </summary>
    public static Component Counterpart(GameObject copyRoot, GameObject sourceRoot, Component source)
    {
        var path = new Stack<int>();
        for (var t = source.transform; t != sourceRoot.transform; t = t.parent!)
        {
            path.Push(t.GetSiblingIndex());
        }

        var target = copyRoot.transform;
        while (path.Count > 0)
        {
            target = target.GetChild(path.Pop());
        }

        var index = Array.IndexOf(source.gameObject.GetComponents<Component>(), source);
        return target.gameObject.GetComponents<Component>()[index];
    }

    private static GameObject CloneTree(GameObject source, Dictionary<Object, Object> map)
    {
        var copy = new GameObject(source.name) { tag = source.tag, layer = source.layer };
        map[source] = copy;
        // A transform comes with its game object and is skipped below, so it is mapped by hand for
        // fields that refer to it.
        map[source.transform] = copy.transform;
        copy.transform.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        copy.transform.localScale = source.transform.localScale;
        if (!source.activeSelf)
        {
            copy.SetActive(false);
        }

        foreach (var component in source._components)
        {
            if (component is Transform || component._destroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor, which also gives the fields that are not
            // copied their starting values.
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            // Clone calls OnAttached itself once the fields are filled.
            copy.AddComponent(clone, notifyAttached: false);
            if (component is Behaviour sb && clone is Behaviour cb)
            {
                // Set by hand, as the field walk stops before Behaviour.
                cb.enabled = sb.enabled;
            }

            map[component] = clone;
        }

        foreach (var child in source.transform.ChildList)
        {
            var childCopy = CloneTree(child.gameObject, map);
            childCopy.transform.SetParent(copy.transform, false);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        foreach (var field in FieldsOf(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map, 0));
        }
    }

    /// <summary>
    /// Engine objects map to their copies, or stay as they are when they lie outside the copied
    /// tree. Arrays, lists and serializable records are copied down to depth 7; deeper ones are
    /// shared with the source, which also ends cycles: a record that holds itself is copied eight
    /// times, and the eighth copy points at the original.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<Object, Object> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case Object o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
            case Array array when depth < 8:
            {
                var copy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
                }

                return copy;
            }

            case IList list when depth < 8 && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = NewList(value.GetType(), list.Count);
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map, depth + 1));
                }

                return copy;
            }
        }

        var type = value.GetType();
        // Handed over as it is; for a class instance, source and copy then share it.
        if (type.IsValueType || depth >= 8 || !type.IsSerializable || type.IsSubclassOf(typeof(Delegate)))
        {
            return value;
        }

        return CopyRecord(value, map, depth);
    }

    /// <summary>
    /// Runs the record's parameterless constructor, private or not, then overwrites the copied
    /// fields; the rest keep what the constructor gave them.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only our own [Serializable] records are kept in copied component fields, and the native build keeps our assemblies whole.")]
    private static object CopyRecord(object value, Dictionary<Object, Object> map, int depth)
    {
        var type = value.GetType();
        var clone = Activator.CreateInstance(type, nonPublic: true);
        if (clone is null)
        {
            return value;
        }

        foreach (var field in FieldsOf(type))
        {
            field.SetValue(clone, CopyValue(field.GetValue(value), map, depth + 1));
        }

        return clone;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The engine's ILLink.Descriptors.xml keeps List<T>'s capacity constructor for every list type.")]
    private static IList NewList(Type listType, int capacity) => (IList)Activator.CreateInstance(listType, capacity)!;

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.CopiedFields)] Type type)
    {
        if (FieldCache.TryGetValue(type, out var known))
        {
            return known;
        }

        return FieldCache.GetOrAdd(type, DeclaredFields(type));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Each base type on the walk is the component or record type's own base, and keeps its fields by the same annotation or rooting as the type itself.")]
    private static FieldInfo[] DeclaredFields([DynamicallyAccessedMembers(Component.CopiedFields)] Type type)
    {
        var fields = new List<FieldInfo>();
        // GetFields leaves out the private fields of base types, so each level is read by itself.
        // Stopping at Behaviour and Component keeps engine state, such as whether Awake has run,
        // out of the copy.
        for (var current = type; current is not null && current != typeof(Component) && current != typeof(Behaviour) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsNotSerialized && !field.IsInitOnly && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }
}
