namespace Hayfield.Game.Resources;

/// <summary>A counted amount of one resource kind, owned by the list that holds it.</summary>
public class ResourcePack
{
    public ResourceInfo resourceInfo;
    public int count;

    public ResourcePack(ResourceInfo resourceInfo, int count)
    {
        ArgumentNullException.ThrowIfNull(resourceInfo);
        this.resourceInfo = resourceInfo;
        this.count = count;
    }

    /// <summary>An independent copy of another pack.</summary>
    public ResourcePack(ResourcePack other)
    {
        ArgumentNullException.ThrowIfNull(other);
        resourceInfo = other.resourceInfo;
        count = other.count;
    }

    public ResourceInfo ResourceInfo => resourceInfo;

    public int Count
    {
        get => count;
        set => count = value;
    }

    public SerializableResourcePack GetSerializable() => new(resourceInfo.Id, count);

    /// <summary>The saved form of a pack: the kind's id and the count.</summary>
    public class SerializableResourcePack
    {
        public string? id;
        public int count;

        public SerializableResourcePack()
        {
        }

        public SerializableResourcePack(string? id, int count)
        {
            this.id = id;
            this.count = count;
        }

        public string? Id => id;

        public int Count => count;
    }
}

/// <summary>Lets a list be the root of a JSON document.</summary>
public class ListHolder<T>
{
    public List<T>? list;

    public ListHolder(List<T>? list)
    {
        this.list = list;
    }

    public List<T>? List => list;
}
