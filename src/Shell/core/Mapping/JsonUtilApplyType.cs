/*
 * Selects whether JsonParseUtil assigns a mapped member through field or property reflection.
 */
namespace Framework.Utils;

public enum JsonUtilApplyType
{
    Field = 0,
    Property = 1,
}
