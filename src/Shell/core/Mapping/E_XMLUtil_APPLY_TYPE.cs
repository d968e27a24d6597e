/*
 * Selects whether XMLUtil assigns a mapped member through field or property reflection.
 */
namespace Framework.Utils;

public enum E_XMLUtil_APPLY_TYPE
{
    FIELD = 0,
    PROPERTY = 1,
}
