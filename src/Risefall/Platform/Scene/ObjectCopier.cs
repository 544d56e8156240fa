/*
 * Duplicates a scene object and its descendants inside one engine build, so Awake waits until the
 * copy is complete. CopyTree first creates each object and clones its components, recording
 * source-to-copy links in a shared map. Remap then rewrites the clones' fields through that map,
 * and OnCopied runs last, when references between copies are settled.
 */
using System.Collections;
using System.Reflection;

namespace Risefall.Platform;

/// <summary>
/// Deep copy of a live object tree. Each component is copied field by field; references to objects and
/// components inside the copied tree point to their copies, references outside stay, and lists are copied
/// so that the copy owns its own.
/// </summary>
internal static class ObjectCopier
{
    public static GameObject Copy(Engine engine, GameObject source)
    {
        var map = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject root;
        using (engine.Building())
        {
            // A null parent makes the copy a root: it takes the source's local values, read
            // without the source's own parent.
            root = CopyTree(engine, source, null, map, pairs);
            // Waits for the whole tree, because a component may refer to an object that CopyTree
            // reaches later.
            foreach (var (_, copy) in pairs)
            {
                Remap(copy, map);
            }
            foreach (var (_, copy) in pairs)
            {
                copy.OnCopied();
            }
        }
        return root;
    }

    private static GameObject CopyTree(Engine engine, GameObject src, Transform? parent, Dictionary<SceneObject, SceneObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(engine, src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = go;
        // Mapped by hand because the component loop skips Transform; the new object has already
        // made its own.
        map[src.Transform] = go.Transform;
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalScale = src.Transform.LocalScale;
        go.Transform.LocalRotationZ = src.Transform.LocalRotationZ;
        if (!src.ActiveSelf)
        {
            go.SetActive(false);
        }
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var copy = c.ShallowCopy();
            // Must come before AddComponent, since it clears the owner that Attach sets.
            copy.ResetForCopy();
            go.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(engine, child.GameObject, go.Transform, map, pairs);
            }
        }
        return go;
    }

    private static void Remap(Component copy, Dictionary<SceneObject, SceneObject> map)
    {
        // Climbs class by class because reflection leaves out a base class's private fields.
        // Stopping before Component keeps the owner set by Attach.
        for (var type = copy.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(copy);
                switch (value)
                {
                    case SceneObject so when map.TryGetValue(so, out var mapped):
                        f.SetValue(copy, mapped);
                        break;
                    // The clone's field still points to the source's list, so adding to one would
                    // change both. Only fields declared as List are replaced.
                    case IList list when f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>):
                        var fresh = (IList)Activator.CreateInstance(f.FieldType)!;
                        foreach (var item in list)
                        {
                            fresh.Add(item is SceneObject s && map.TryGetValue(s, out var m) ? m : item);
                        }
                        f.SetValue(copy, fresh);
                        break;
                }
            }
        }
    }
}
