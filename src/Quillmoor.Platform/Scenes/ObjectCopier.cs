using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillmoor.Platform.Scenes;

/// <summary>
/// Deep copies of objects. Every component is copied field by field; a field (or a list or array element)
/// that refers to an object, transform or component inside the copied hierarchy is pointed at its copy,
/// one that refers outside keeps its target. Lists and arrays are copied, not shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    // The maps of the last copy, cleared, for the next: spawners copy templates every few frames.
    [ThreadStatic]
    private static Dictionary<GameObject, GameObject>? spareObjects;

    [ThreadStatic]
    private static Dictionary<Component, Component>? spareComponents;

    public static GameObject Copy(Scene scene, GameObject original)
    {
        // Taken, not shared: a copy made from inside another one's (an OnCopied hook) gets maps of its own.
        var objects = spareObjects ?? [];
        var components = spareComponents ?? [];
        spareObjects = null;
        spareComponents = null;
        try
        {
            var root = CopyTree(scene, original, null, objects, components, isRoot: true);

            foreach (var (_, copy) in components)
            {
                Remap(copy, objects, components);
            }

            // Join the scene only once the whole copy is consistent, in hierarchy order.
            Register(scene, root);
            return root;
        }
        finally
        {
            objects.Clear();
            components.Clear();
            spareObjects = objects;
            spareComponents = components;
        }
    }

    private static GameObject CopyTree(
        Scene scene,
        GameObject source,
        GameObject? parent,
        Dictionary<GameObject, GameObject> objects,
        Dictionary<Component, Component> components,
        bool isRoot)
    {
        var copy = scene.CreateObject(isRoot ? source.CloneName : source.Name, parent);
        copy.Tag = source.Tag;
        copy.Transform.CopyFrom(source.Transform);
        copy.SetActiveRaw(source.ActiveSelf);
        copy.IsTemplate = !isRoot && source.IsTemplateSelf;
        objects[source] = copy;

        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed || c.IsRemovalPending)
            {
                continue;
            }

            var clone = c.ShallowCopy();
            clone.ResetAttachment();
            clone.IsDestroyed = false;
            clone.IsRemovalPending = false;
            if (clone is Behaviour b)
            {
                b.Started = false;
            }

            clone.OnCopied();
            clone.Attach(copy);
            copy.ComponentList.Add(clone);
            components[c] = clone;
        }

        foreach (var child in source.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(scene, child, copy, objects, components, isRoot: false);
            }
        }

        return copy;
    }

    private static void Register(Scene scene, GameObject o)
    {
        foreach (var c in o.ComponentList)
        {
            scene.OnComponentAdded(c);
        }

        foreach (var child in o.ChildList)
        {
            Register(scene, child);
        }
    }

    private static void Remap(Component copy, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var field in ReferenceFields.GetOrAdd(copy.GetType(), FindReferenceFields))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case GameObject or Component or Transform:
                    var mapped = Map(value, objects, components);
                    if (!ReferenceEquals(mapped, value))
                    {
                        field.SetValue(copy, mapped);
                    }

                    break;
                case Array array:
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        newArray.SetValue(Map(newArray.GetValue(i), objects, components), i);
                    }

                    field.SetValue(copy, newArray);
                    break;
                case IList list:
                    var newList = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(Map(item, objects, components));
                    }

                    field.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static object? Map(object? value, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components) => value switch
    {
        GameObject o when objects.TryGetValue(o, out var copy) => copy,
        Transform t when objects.TryGetValue(t.GameObject, out var copy) => copy.Transform,
        Component c when components.TryGetValue(c, out var copy) => copy,
        _ => value,
    };

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsReferenceLike(f.FieldType))
                {
                    result.Add(f);
                }
            }
        }

        return [.. result];
    }

    private static bool IsReferenceLike(Type t)
    {
        if (IsSceneReference(t))
        {
            return true;
        }

        // Every list and array is copied, whatever it holds: a designer's tuning table shared between
        // copies would let one copy's change reach all the others.
        return t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
    }

    private static bool IsSceneReference(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform);
}
