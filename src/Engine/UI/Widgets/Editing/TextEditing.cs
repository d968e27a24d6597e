namespace scenelib.UI;

/// <summary>Applies one frame of editing to an <see cref="EditableText"/>: the editing keys first, then the typed text.</summary>
internal static class TextEditing
{
    /// <summary>
    /// Returns true when the text changed. Inserted characters (typed or pasted) pass <paramref name="filter"/>, which
    /// may change a character or refuse it with '\0', and stop at <paramref name="characterLimit"/> (0 for none).
    /// Copying and cutting are skipped when <paramref name="allowCopy"/> is false (password text).
    /// </summary>
    public static bool Apply(EditableText edit, List<EditCommand> commands, string typed, bool allowCopy,
        Func<string, int, char, char>? filter = null, int characterLimit = 0)
    {
        bool changed = false;
        bool shift = EditKeys.Shift;
        foreach (var command in commands)
        {
            switch (command)
            {
                case EditCommand.Backspace: changed |= edit.Backspace(); break;
                case EditCommand.Delete: changed |= edit.Delete(); break;
                case EditCommand.Left: edit.MoveLeft(shift); break;
                case EditCommand.Right: edit.MoveRight(shift); break;
                case EditCommand.Home: edit.Home(shift); break;
                case EditCommand.End: edit.End(shift); break;
                case EditCommand.SelectAll: edit.SelectAll(); break;
                case EditCommand.Copy:
                    if (allowCopy && edit.HasSelection) Clipboard.Text = edit.SelectedText;
                    break;
                case EditCommand.Cut:
                    if (allowCopy && edit.HasSelection)
                    {
                        Clipboard.Text = edit.SelectedText;
                        changed |= edit.Backspace();
                    }
                    break;
                case EditCommand.Paste:
                    changed |= InsertFiltered(edit, Clipboard.Text, filter, characterLimit);
                    break;
            }
        }
        if (typed.Length > 0) changed |= InsertFiltered(edit, typed, filter, characterLimit);
        return changed;
    }

    /// <summary>Inserts <paramref name="value"/> one character at a time, so each one is checked against the text it joins.</summary>
    public static bool InsertFiltered(EditableText edit, string value, Func<string, int, char, char>? filter, int characterLimit)
    {
        bool changed = false;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsControl(c)) continue; // a pasted line break or tab does not belong in one line
            bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            if (char.IsSurrogate(c) && !pair) continue;
            int removed = edit.SelectionEnd - edit.SelectionStart;
            int width = pair ? 2 : 1;
            if (characterLimit > 0 && edit.Text.Length - removed + width > characterLimit) break;
            if (pair)
            {
                if (filter != null) { i++; continue; } // a filter judges single characters, so it cannot pass a pair
                edit.Insert(value.Substring(i, 2));
                i++;
                changed = true;
                continue;
            }
            if (filter != null)
            {
                // The filter sees the text as it will be around the insertion point.
                if (edit.HasSelection)
                {
                    edit.Insert("");
                    changed = true;
                }
                c = filter(edit.Text, edit.Caret, c);
                if (c == '\0') continue;
            }
            edit.Insert(c.ToString());
            changed = true;
        }
        return changed;
    }
}
