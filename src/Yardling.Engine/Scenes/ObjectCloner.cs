/*
 * Clones an object tree in two passes over one shared map from originals to copies. CopyTree
 * builds all the objects and components and fills the map; CopyFields then sets the fields, so a
 * reference to any mapped object, even one built later, finds its copy. The copies stay under
 * construction until Clone wakes the tree at the end. Each Clone call has its own instance, as the
 * map belongs to one tree.
 */
using System.Collections;
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>
/// Copies a live object tree: names, tags, layers, poses, activity and every component with the
/// fields a scene file could set. References into the copied tree point at the copies; references
/// outside it stay as they are. Listeners added by code are not copied.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly Runtime runtime;
    private readonly Dictionary<EngineObject, EngineObject> copies = [];

    private ObjectCloner(Runtime runtime) => this.runtime = runtime;

    public static GameObject Clone(Runtime runtime, GameObject original, Transform? parent)
    {
        var cloner = new ObjectCloner(runtime);
        var root = cloner.CopyTree(original);
        // The local pose is kept, so the copy stands to its new parent as the original stood to
        // its own.
        root.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var (source, copy) in cloner.copies)
        {
            // The map also holds game objects and transforms, whose state CopyTree has already
            // copied.
            if (source is Component component and not Transform)
            {
                cloner.CopyFields(component, copy);
            }
        }

        // Comes last, so that waking components find their fields and references already set.
        runtime.Lifecycle.WakeTree(root);
        return root;
    }

    private GameObject CopyTree(GameObject original)
    {
        var copy = new GameObject(original.Name, runtime, underConstruction: true)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copies[original] = copy;
        // The transform is mapped too, as a field may refer to it instead of its object.
        copies[original.Transform] = copy.Transform;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        copy.SetActive(original.ActiveSelf);
        foreach (var component in original.Components)
        {
            // The new object already has a transform. A destroyed component gets no copy, so
            // references to it stay as they are.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var added = copy.AddComponent(component.GetType());
            if (component is Behaviour behaviour && added is Behaviour addedBehaviour)
            {
                addedBehaviour.Enabled = behaviour.Enabled;
            }

            copies[component] = added;
        }

        foreach (var child in original.Transform.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child.GameObject).Transform.SetParent(copy.Transform, worldPositionStays: false);
            }
        }

        return copy;
    }

    private void CopyFields(object source, object target)
    {
        foreach (var member in SceneMember.Of(source.GetType()).Values)
        {
            // Skipping delegates leaves the copy with whatever its own construction set, so it
            // does not call the original's listeners.
            if (typeof(Delegate).IsAssignableFrom(member.Type))
            {
                continue;
            }

            member.SetValue(target, CopyValue(member.GetValue(source), member.Type));
        }
    }

    private object? CopyValue(object? value, Type declared)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // A field naming a child of the tree gets that child's copy; one naming an object
                // elsewhere keeps that object.
                return copies.TryGetValue(engineObject, out var copy) ? copy : engineObject;
            case string:
                return value;
            case Array array:
                var element = array.GetType().GetElementType()!;
                // A new array, filled item by item, keeps later changes to one object's array out
                // of the other's and redirects references inside it.
                var arrayCopy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(CopyValue(array.GetValue(i), element), i);
                }

                return arrayCopy;
            case IList list when SceneLists.ItemType(value.GetType()) is { } itemType:
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    listCopy.Add(CopyValue(item, itemType));
                }

                return listCopy;
        }

        var type = value.GetType();
        // These pass over as they are. A class instance without a public parameterless
        // constructor, or held in a place declared as object, is therefore shared by original and
        // copy.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is null || declared == typeof(object))
        {
            return value;
        }

        // Any other plain object is rebuilt member by member under the same rules, so references
        // inside it are redirected too.
        var nested = Activator.CreateInstance(type)!;
        CopyFields(value, nested);
        return nested;
    }
}
