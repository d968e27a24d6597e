namespace Shell.Tests.Binding;

/// <summary>
/// The numbers of arguments a function takes (after the object, for a method), written "0", "1-3", "1,3-4" or "2+"
/// (two or more); <see cref="ToString"/> gives the one canonical text of a set, so "1,2+" and "1+" compare equal.
/// </summary>
internal sealed class ArgumentCounts
{
    private readonly SortedSet<int> _counts;
    private readonly int? _openFrom;

    private ArgumentCounts(SortedSet<int> counts, int? openFrom)
    {
        while (openFrom is int from && counts.Remove(from - 1)) openFrom = from - 1;
        if (openFrom is int start) counts.RemoveWhere(c => c >= start);
        (_counts, _openFrom) = (counts, openFrom);
    }

    public static ArgumentCounts Parse(string text, string line)
    {
        var counts = new SortedSet<int>();
        int? openFrom = null;
        foreach (var part in text.Split(','))
        {
            var range = part.Split('-');
            if (part.EndsWith('+') && int.TryParse(part[..^1], out int from)) openFrom = Math.Min(openFrom ?? from, from);
            else if (range.Length == 1 && int.TryParse(range[0], out int single)) counts.Add(single);
            else if (range.Length == 2 && int.TryParse(range[0], out int low) && int.TryParse(range[1], out int high) && low < high)
                for (int c = low; c <= high; c++) counts.Add(c);
            else throw new InvalidDataException($"argument counts \"{text}\" are not \"0\", \"1-3\", \"1,3-4\" or \"2+\": {line}");
        }
        return new ArgumentCounts(counts, openFrom);
    }

    /// <summary>The counts the call forms accept: each form from its required parameters to all of them, or on without end after "...".</summary>
    public static ArgumentCounts Of(IEnumerable<ScriptBinding.ScriptApiForm> forms)
    {
        var counts = new SortedSet<int>();
        int? openFrom = null;
        foreach (var form in forms)
        {
            var fixedParameters = form.Parameters.Where(p => p.Name != ScriptBinding.ScriptApiForm.Rest).ToList();
            int required = fixedParameters.TakeWhile(p => p.Default == null).Count();
            for (int c = required; c <= fixedParameters.Count; c++) counts.Add(c);
            if (fixedParameters.Count < form.Parameters.Count) openFrom = Math.Min(openFrom ?? fixedParameters.Count, fixedParameters.Count);
        }
        return new ArgumentCounts(counts, openFrom);
    }

    public override string ToString()
    {
        var parts = new List<string>();
        var list = _counts.ToList();
        for (int i = 0; i < list.Count;)
        {
            int j = i;
            while (j + 1 < list.Count && list[j + 1] == list[j] + 1) j++;
            parts.Add(i == j ? $"{list[i]}" : $"{list[i]}-{list[j]}");
            i = j + 1;
        }
        if (_openFrom is int from) parts.Add(from + "+");
        return string.Join(",", parts);
    }
}
