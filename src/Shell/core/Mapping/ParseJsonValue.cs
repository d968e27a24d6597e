using System.Reflection;

namespace Framework.Utils;

/// <summary>The fields and properties of one type, as <see cref="JsonParseUtil"/> caches them.</summary>
public sealed record ParseJsonValue(FieldInfo[] fields, PropertyInfo[] properties);
