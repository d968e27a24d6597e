using System.Text;

namespace Framework.Utils;

/// <summary>A growable text filled with <c>+</c>; each <c>+</c> appends to the joiner on its left and returns it.</summary>
public sealed class StringJoiner
{
    private readonly StringBuilder _builder = new();

    public StringJoiner() { }

    private StringJoiner(string? text) => _builder.Append(text);

    public static implicit operator StringJoiner(string? text) => new(text);

    public static implicit operator string(StringJoiner joiner) => joiner._builder.ToString();

    public static StringJoiner operator +(StringJoiner joiner, string? text)
    {
        joiner._builder.Append(text);
        return joiner;
    }

    public static StringJoiner operator +(StringJoiner joiner, object? value)
    {
        joiner._builder.Append(value);
        return joiner;
    }

    public override string ToString() => _builder.ToString();
}
