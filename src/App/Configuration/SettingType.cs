namespace App.Configuration;

internal enum SettingType
{
    Text,
    Number,
    PositiveNumber,
    Flag,
    Clock,
}
