namespace Framework.Utils;

/// <summary>Where a mapped member's value comes from; <see cref="NULL"/> is a scalar read from the attribute's source path.</summary>
public enum XMLType : byte
{
    NULL = 0,
    OWN = 1,
    BELONG = 2,
    ONE_TO_MANY = 3,
    MANY_TO_ONE = 4,
}
