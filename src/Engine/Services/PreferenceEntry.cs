namespace scenelib;

/// <summary>One stored preference: its kind's tag in the file and its value (a <see cref="System.Text.Json.JsonElement"/> for kinds this version does not know).</summary>
internal readonly record struct PreferenceEntry(string Tag, object Value);
