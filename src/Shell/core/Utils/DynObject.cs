using System.Collections;
using System.Globalization;

namespace Framework.Utils;

/// <summary>A small dynamic record: any key to any value, with a link to the record that holds it.</summary>
public sealed class DynObject : IEnumerable<KeyValuePair<object, object?>>
{
    private readonly Dictionary<object, object?> _dict = new();

    /// <summary>The record that holds this one as a value; set only by the holder's indexer.</summary>
    public DynObject? parent;

    public object? this[object key]
    {
        get => _dict.GetValueOrDefault(key);
        set
        {
            _dict[key] = value;
            if (value is DynObject child) child.parent = this;
        }
    }

    public Dictionary<object, object?> Dictionary => _dict;

    /// <summary>Adds a new entry; a key already present fails. Unlike the indexer, leaves a record value's <see cref="parent"/> alone.</summary>
    public void Add(object key, object? value) => _dict.Add(key, value);

    public bool Remove(object key) => _dict.Remove(key);

    public void Clear() => _dict.Clear();

    public DynObject? getValueAsDynObject(object key) => (DynObject?)this[key];

    public List<DynObject>? GetValueAsListDynObject(object key) => (List<DynObject>?)this[key];

    public int GetValueAsInt(object key) => Convert.ToInt32(this[key], CultureInfo.CurrentCulture);

    public long GetValueAsLong(object key) => Convert.ToInt64(this[key], CultureInfo.CurrentCulture);

    public float GetValueAsFloat(object key) => Convert.ToSingle(this[key], CultureInfo.CurrentCulture);

    public double GetValueAsDouble(object key) => Convert.ToDouble(this[key], CultureInfo.CurrentCulture);

    public string GetValueAsString(object key) => this[key]?.ToString() ?? "";

    /// <summary>One new record per item, each holding the item under <paramref name="itemKey"/>.</summary>
    public static List<DynObject> ChangeToDynObjectList<T>(IEnumerable<T> list, object itemKey)
    {
        var result = new List<DynObject>();
        foreach (var item in list)
        {
            var record = new DynObject();
            record.Add(itemKey, item);
            result.Add(record);
        }
        return result;
    }

    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
