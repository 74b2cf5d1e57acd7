/*
 * Duplicates a GameObject tree together with its components and redirects references within it to
 * the new instances. CopyObject first walks the template recursively, making bare objects and
 * shallow component copies while filling a shared CloneMap and a list of original/copy pairs.
 * Clone then makes separate passes over that list: remap fields, attach components, call OnCloned.
 * Only after that is the root parented and handed to the engine's lifecycle. The reflection
 * results that drive the remapping are cached per component type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Trampoline.Platform.Core;

/// <summary>
/// Deep copies of object hierarchies: every object and component is copied field by field; fields that point
/// at objects or components inside the copied hierarchy are pointed at their copies; arrays and lists of
/// such references are copied so the copy never shares them with the template.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Clone(GameObject template, Transform? parent)
    {
        var engine = template.Engine;
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyObject(template, engine, map, pairs);

        // Remapping waits until the whole tree is copied, because a component on the root may
        // refer to the last child, which enters the map only at the end of the walk.
        foreach (var (_, copy) in pairs)
        {
            RemapFields(copy, map);
        }

        foreach (var (original, copy) in pairs)
        {
            map.Map(original.gameObject).AddComponentWithoutLifecycle(copy);
        }

        // By now each copied component is remapped and attached, so a hook can reach its siblings.
        // An exception is logged per component and doesn't stop the remaining hooks or the
        // activation.
        foreach (var (_, copy) in pairs)
        {
            try
            {
                copy.OnCloned(map);
            }
            catch (Exception e)
            {
                Log.Exception($"Copying {copy.GetType().Name} of '{copy.gameObject.name}' failed", e);
            }
        }

        if (parent is not null)
        {
            root.transform.SetParentWithoutLifecycle(parent);
        }

        engine.Lifecycle.ActivateCopy(root);
        return root;
    }

    private static GameObject CopyObject(GameObject original, Engine engine, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(original.name, engine)
        {
            tag = original.tag,
            layer = original.layer,
        };
        copy.SetActiveSilently(original.activeSelf);
        copy.transform.SetLocalPositionAndRotation(original.transform.localPosition, original.transform.localRotation);
        copy.transform.localScale = original.transform.localScale;
        map.Add(original, copy);
        // Mapped by hand because the component loop skips transforms: the new object already has
        // its own.
        map.Add(original.transform, copy.transform);

        foreach (var component in original.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var componentCopy = component.CloneShallow();
            map.Add(component, componentCopy);
            pairs.Add((component, componentCopy));
        }

        // Children are linked in template order and each link appends, so sibling order is kept.
        foreach (var child in original.transform.Children)
        {
            var childCopy = CopyObject(child.gameObject, engine, map, pairs);
            childCopy.transform.SetParentWithoutLifecycle(copy.transform);
        }

        return copy;
    }

    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case GameObject or Component:
                    field.SetValue(copy, map.Map(value));
                    break;
                // The shallow copy still shares the template's array, so it is cloned before
                // elements are replaced. With A inside the tree and text T, [A, T, null] becomes
                // [copy of A, T, null].
                case Array array when array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType:
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        var element = arrayCopy.GetValue(i);
                        if (element is GameObject or Component)
                        {
                            arrayCopy.SetValue(map.Map(element), i);
                        }
                    }

                    field.SetValue(copy, arrayCopy);
                    break;
                // Arrays of value types land here, as do multidimensional ones, whose elements are
                // copied without mapping.
                case Array valueArray:
                    field.SetValue(copy, valueArray.Clone());
                    break;
                // Only an exact List<T> is rebuilt; other collection types, such as dictionaries,
                // keep the reference the shallow copy holds.
                case IList list when IsPlainList(list.GetType()):
                    var listCopy = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var element in list)
                    {
                        listCopy.Add(element is GameObject or Component ? map.Map(element) : element);
                    }

                    field.SetValue(copy, listCopy);
                    break;
            }
        }
    }

    private static bool IsPlainList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits private fields of its bases, so each level is read
        // separately, stopping before the fields of Component and Behaviour.
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(Behaviour); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Struct and delegate fields are left out, so RemapFields never touches references
                // held inside them.
                if (!field.FieldType.IsValueType && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });
}
