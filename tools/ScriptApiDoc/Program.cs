using ScriptApiDoc;

// script-api-doc <file>: writes the script API reference, generated from the live binding, to <file>.
if (args is not [var path])
{
    Console.Error.WriteLine("usage: script-api-doc FILE   (writes the script API reference to FILE)");
    return 2;
}
File.WriteAllText(path, ScriptApiReference.Generate());
Console.WriteLine($"wrote {path}");
return 0;
