/*
 * Builds run-time copies of scene hierarchies and shared assets through reflection. For a
 * hierarchy, Instantiate first has CloneTree construct the whole tree and record each source and
 * its counterpart in a map, and only then copies field values. That order matters because a field
 * may refer to an object that sits later in the tree. CopyFields and TryMap call each other to
 * descend into nested values, looking up engine references in the same map. Placement under the
 * parent comes last, and assets take a shorter path of their own.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Crease.Engine;

/// <summary>Clones hierarchies the way an editor clone does: constructors first, then the editor-set fields.</summary>
/// <remarks>
/// Editor-set fields are public instance fields that are not read-only or <see cref="NonSerializedAttribute"/>,
/// and private ones marked <see cref="EditorFieldAttribute"/>. Their values are copied as an editor stores
/// them: engine objects and transforms by reference (remapped to the clone when inside the cloned hierarchy),
/// editor events with remapped bindings, arrays and lists element by element, <c>[Serializable]</c> classes
/// field by field, values and texts as they are. Anything else keeps what the constructor gave it.
/// </remarks>
internal static class Cloner
{
    /// <summary>
    /// Keyed by concrete type and shared by all runs in the process, so the cached arrays must not
    /// be modified.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
            throw new InvalidOperationException($"Cannot clone '{template.Name}': the object no longer exists.");
        if (parent is not null && parent.SceneObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot clone '{template.Name}' under '{parent.SceneObject.Name}': that object no longer exists.");

        // Assets have no place in the scene, so parent and worldPositionStays play no part in
        // their cloning.
        if (template is SharedAsset asset)
            return (T)(object)CloneAsset(asset);

        // A component template still clones its whole scene object with all children; the last
        // line then returns the counterpart of that component.
        var sourceRoot = template switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{template.GetType().Name} cannot be cloned.", nameof(template)),
        };

        // Keys compare by identity, so two distinct objects whose Equals says they match keep
        // separate clones.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var cloneRoot = CloneTree(sourceRoot, map);
        cloneRoot.Name = sourceRoot.Name + "(Clone)";
        // The components are listed first because CopyFields adds entries to the map, and adding
        // while enumerating the map would throw.
        var components = new List<(Component Source, object Clone)>();
        foreach (var (source, clone) in map)
        {
            if (source is Component sc)
                components.Add((sc, clone));
        }
        foreach (var (source, clone) in components)
            CopyFields(source, clone, map);
        // A second loop, so that when any OnCloned runs, the fields of all components in the clone
        // are already copied.
        foreach (var (source, clone) in components)
            ((Component)clone).OnCloned(source);
        cloneRoot.Transform.PlaceClone(parent, worldPositionStays, sourceRoot.Transform);
        return (T)map[template];
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var transform = source.Transform.CreateEmptyLike();
        var clone = new SceneObject(source.Name, transform, source.ActiveSelf);
        transform.CopyFrom(source.Transform);
        map[source] = clone;
        map[source.Transform] = transform;
        foreach (var component in source.Components)
        {
            // A skipped component gets no map entry, so a field referring to it keeps the source
            // reference.
            if (component.IsDestroyed)
                continue;
            // The constructor may be private but must take no arguments; otherwise this throws and
            // the clone fails.
            var copy = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.Attach(copy);
            // Copied by hand because EditorFields stops below Component and so does not cover its
            // enabled flag.
            copy.Enabled = component.Enabled;
            map[component] = copy;
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = CloneTree(source.Transform.GetChild(i).SceneObject, map);
            transform.AttachClonedChild(child.Transform);
        }
        return clone;
    }

    private static SharedAsset CloneAsset(SharedAsset asset)
    {
        var copy = (SharedAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        copy.Name = asset.Name + "(Clone)";
        // Only the asset itself is mapped: references to itself move to the copy, while other
        // engine objects stay shared with the source.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [asset] = copy };
        CopyFields(asset, copy, map);
        EngineRuntime.Current.RegisterAsset(copy);
        copy.OnEnable();
        return copy;
    }

    /// <summary>
    /// Both objects must have the same type. A stored null overwrites the constructor's value; only
    /// a value TryMap rejects leaves it in place.
    /// </summary>
    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in EditorFields(source.GetType()))
        {
            if (TryMap(field.GetValue(source), map, out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>The editor-set fields of <paramref name="type"/> and its bases below the engine's own base classes.</summary>
    internal static FieldInfo[] EditorFields(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Each level is read with DeclaredOnly because reflection on a derived type omits private
        // fields of its bases. With B deriving from A and A from Component, B's fields come first,
        // then A's.
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(SharedAsset)
             && current != typeof(EngineObject) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
#pragma warning disable SYSLIB0050 // [NonSerialized] and [Serializable] are the editor's markers here, not formatter use
                if (field.IsInitOnly || field.IsNotSerialized)
#pragma warning restore SYSLIB0050
                    continue;
                // Internal and protected fields count as non-public here, so they need the
                // attribute too.
                if (field.IsPublic || field.IsDefined(typeof(EditorFieldAttribute)))
                    list.Add(field);
            }
        }
        return [.. list];
    });

    /// <summary>Runtime types (dictionaries, sets, ...) are not editor-stored even where they are marked serializable.</summary>
    private static bool IsFrameworkType(Type type)
    {
        var name = type.Assembly.GetName().Name ?? "";
        return name == "System.Private.CoreLib" || name.StartsWith("System.", StringComparison.Ordinal);
    }

    /// <summary>Maps one stored value; false when the value is of a kind an editor does not store.</summary>
    private static bool TryMap(object? value, Dictionary<object, object> map, out object? result)
    {
        // The result is preset to the original, so callers must check the return value before
        // using it.
        result = value;
        switch (value)
        {
            case null:
            case string:
                return true;
            case EngineObject or Transform:
                // If a template's child is cloned along with it, a reference to that child becomes
                // the cloned child; a reference to an object elsewhere in the scene stays.
                result = map.TryGetValue(value, out var mapped) ? mapped : value;
                return true;
            case EditorEventBase editorEvent:
                result = editorEvent.CloneRemapped(target => map.TryGetValue(target, out var m) ? m : target);
                return true;
            case Delegate:
                return false;
        }
        var type = value.GetType();
        // Structs are copied whole without looking inside, so a reference held in a struct is not
        // remapped.
        if (type.IsValueType)
            return true;
        // Arrays of higher rank match no case below either and end up rejected.
        if (value is Array array && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                // A rejected element leaves its slot null, so the others keep their indexes.
                if (TryMap(array.GetValue(i), map, out var element))
                    copy.SetValue(element, i);
            }
            result = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, ((ICollection)value).Count)!;
            // Null stands in for a rejected item to keep positions: an item, a delegate and an
            // item give copy, null, copy.
            foreach (var item in (IList)value)
                list.Add(TryMap(item, map, out var element) ? element : null);
            result = list;
            return true;
        }
#pragma warning disable SYSLIB0050
        var serializable = (type.Attributes & TypeAttributes.Serializable) != 0 && !IsFrameworkType(type);
#pragma warning restore SYSLIB0050
        if (serializable && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            // Lets editor events copied later rebind a target that is this object. Plain classes
            // are not looked up otherwise, so two fields sharing one instance receive separate
            // copies.
            map[value] = copy;
            CopyFields(value, copy, map);
            result = copy;
            return true;
        }
        // Reached by dictionaries, classes not marked serializable and those without a
        // parameterless constructor.
        return false;
    }
}
