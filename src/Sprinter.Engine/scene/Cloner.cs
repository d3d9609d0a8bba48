/*
 * Copies a hierarchy in phases that must keep their order. CopyTree first builds the whole tree
 * outside any scene and records each source object and component with its copy in a map. Remap
 * then needs that complete map, since a field may point at an object copied later. OnCloned
 * follows, and only then is the copy attached to a parent or the active scene, where it can become
 * active. The state shared between calls is the per-type field cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Sprinter.Engine.Scene;

/// <summary>
/// Deep copies of object hierarchies. Components are copied field by field; fields that point at
/// objects or components inside the copied hierarchy (also inside arrays and lists) are re-pointed
/// at their copies, while references to anything outside it (assets, other scene objects) are kept.
/// </summary>
internal static class Cloner
{
    // Shared by every world: copies run on several threads at once.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();
    /// <summary>
    /// A shallow copy that runs no constructor: arrays and lists stay shared with the source until
    /// Remap replaces them. The delegate is bound once, so each component costs a plain call, not a
    /// reflection invoke.
    /// </summary>
    static readonly Func<object, object> s_Memberwise = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : SceneObject
    {
        var srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can be copied.", nameof(original)),
        };
        var map = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(srcRoot, null, map);
        // Transforms are left out because CopyTree has already linked them through SetParent.
        foreach (var pair in map)
            if (pair.Value is Component c && c is not Transform) Remap(c, map);
        // A second pass, so OnCloned finds the fields of every copied component re-pointed, not
        // just its own.
        foreach (var pair in map)
            if (pair.Value is Component c) c.CallOnCloned();

        var t = copy.transform;
        if (position.HasValue) t.localPosition = position.Value;
        if (rotation.HasValue) t.localRotation = rotation.Value;
        // Life calls run only now, with every reference already pointing into the copy.
        if (parent is not null) t.SetParent(parent, position.HasValue || rotation.HasValue);
        else copy.MoveToScene(World.current.activeScene);
        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var go = GameObject.CreateTemplate(src.name);
        go.layer = src.layer;
        go.tag = src.tag;
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform;
        var t = go.transform;
        t.localPosition = st.localPosition;
        t.localRotation = st.localRotation;
        t.localScale = st.localScale;
        if (parent is not null) t.SetParent(parent, false);
        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)s_Memberwise(c);
            // The shallow copy brought over the source's life flags and its routine and timer
            // lists. They must be cleared before AddExisting, which refreshes the behaviour, or
            // the copy would count as already awoken and share those lists.
            if (cc is Behaviour b) b.ResetLifeState();
            map[c] = cc;
            go.AddExisting(cc);
        }
        for (int i = 0; i < st.childCount; i++) CopyTree(st.GetChild(i).gameObject, t, map);
        return go;
    }

    static void Remap(Component c, Dictionary<SceneObject, SceneObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case null: break;
                case SceneObject so:
                    if (map.TryGetValue(so, out var mapped)) f.SetValue(c, mapped);
                    break;
                case Array arr:
                    // Cloned even when no element is re-pointed, so writes to the copy's array
                    // don't reach the source's. With A inside the hierarchy and B outside, [A, B]
                    // becomes [copy of A, B].
                    var copyArr = (Array)arr.Clone();
                    for (int i = 0; i < copyArr.Length; i++)
                        if (copyArr.GetValue(i) is SceneObject e && map.TryGetValue(e, out var me)) copyArr.SetValue(me, i);
                    f.SetValue(c, copyArr);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var copyList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    for (int i = 0; i < list.Count; i++)
                        copyList.Add(list[i] is SceneObject le && map.TryGetValue(le, out var ml) ? ml : list[i]);
                    f.SetValue(c, copyList);
                    break;
            }
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        if (s_Fields.TryGetValue(type, out var cached)) return cached;
        var result = new List<FieldInfo>();
        // The walk up the base types is needed because reflection on a derived type doesn't return
        // its bases' private fields. Stopping at Component and Behaviour leaves alone the owner
        // set by Attach and the life state.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(SceneObject).IsAssignableFrom(ft) || ft.IsArray || IsList(ft) || ft == typeof(object)) result.Add(f);
            }
        }
        return s_Fields[type] = result.ToArray();
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
