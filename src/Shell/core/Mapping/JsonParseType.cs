namespace Framework.Utils;

/// <summary>Where a mapped member's value comes from; <see cref="Null"/> is a scalar read from the attribute's source path.</summary>
public enum JsonParseType : byte
{
    Null = 0,
    Own = 1,
    Belong = 2,
    OneToMany = 3,
    ManyToOne = 4,
}
