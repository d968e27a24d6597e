using System.Text.Json;

namespace scenelib;

/// <summary>A component of a template object: its registered type name, enabled flag and serialized field values.</summary>
internal sealed record TemplateComponentSpec(string TypeName, bool Enabled, IReadOnlyList<KeyValuePair<string, JsonElement>> Fields);
