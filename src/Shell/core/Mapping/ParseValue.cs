using System.Reflection;

namespace Framework.Utils;

/// <summary>The fields and properties of one type, as <see cref="XMLUtil"/> caches them.</summary>
public sealed record ParseValue(FieldInfo[] fields, PropertyInfo[] properties);
