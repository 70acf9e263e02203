namespace Hayfield.Engine.Core;

/// <summary>
/// An authored record shared by reference. Assets are mutable at run time and outlive scenes.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
