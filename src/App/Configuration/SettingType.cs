/*
 * Selects how a setting's value is parsed, checked and described.
 */
namespace App.Configuration;

internal enum SettingType
{
    Text,
    Number,
    PositiveNumber,
    Port,
    Flag,
    Clock,
}
