namespace Crease.Engine;

/// <summary>Marks a private field as set in the editor: it is copied when its object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute;
