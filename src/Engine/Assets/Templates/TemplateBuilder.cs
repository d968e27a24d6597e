namespace scenelib;

/// <summary>
/// Makes the live tree of a template the way the object cloner copies one: every object and component is made outside
/// the scene, fields and references are set, and only then is the tree attached, woken and enabled. What does not fit
/// (an unknown component type, a field the type lacks, a value or reference that cannot be set) is skipped and reported.
/// </summary>
internal static class TemplateBuilder
{
    private sealed record PendingFields(Component Component, TemplateComponentSpec Spec, string Path);

    /// <summary>Receives one thing that did not fit, with where in the tree it was.</summary>
    public delegate void Report(LogLevel level, string problem);

    public static SceneObject Build(SceneTemplate template, Transform? parent)
    {
        var world = World.Current;
        var root = Make(template, world, (level, problem) => Log.Write(level, $"Template \"{template.Name}\": {problem}"));
        if (parent == null) world.AddRoot(root);
        else parent.AdoptClone(root.Transform);
        Wake(root.Transform);
        root.RefreshAfterClone();
        return root;
    }

    /// <summary>
    /// Everything an instantiation would report, found by making the tree in a world of its own that never runs:
    /// no creation hook wakes and nothing joins the current scene.
    /// </summary>
    public static List<string> Check(SceneTemplate template)
    {
        var problems = new List<string>();
        Make(template, new World(), (_, problem) => problems.Add(problem));
        return problems;
    }

    private static SceneObject Make(SceneTemplate template, World world, Report report)
    {
        var context = new TemplateContext(template, report);
        var pending = new List<PendingFields>();
        // CreateDetached copies name, active flag, layer and tag from a live object; this one carries them node by node.
        var settings = new SceneObject("", world, registerRoot: false);
        var root = Create(template.Root, "", world, settings, context, pending);
        root.Name = template.Root.Name + "(Clone)";
        foreach (var p in pending) ApplyFields(p, context);
        return root;
    }

    private static SceneObject Create(TemplateNode node, string path, World world, SceneObject settings, TemplateContext context, List<PendingFields> pending)
    {
        settings.Name = node.Name;
        settings.Layer = node.Layer;
        settings.Tag = node.Tag;
        settings.SetActive(node.Active);
        var so = SceneObject.CreateDetached(settings, world);
        context.ObjectsByPath.TryAdd(path, so);

        var entries = new List<(TemplateComponentSpec Spec, Type Type)>();
        foreach (var entry in node.Components)
        {
            var type = TemplateComponentTypes.Find(entry.TypeName);
            if (type == null) context.Report(LogLevel.Error, $"unknown component type \"{entry.TypeName}\" on \"{PathText(path)}\"");
            else entries.Add((entry, type));
        }

        var transformSpec = entries.FirstOrDefault(s => typeof(Transform).IsAssignableFrom(s.Type));
        var transform = (Transform)Activator.CreateInstance(transformSpec.Type ?? typeof(Transform))!;
        Add(so, transform);
        transform.LocalPosition = node.Position;
        transform.LocalEulerAngles = node.Rotation;
        transform.LocalScale = node.Scale;
        if (transformSpec.Spec != null) pending.Add(new PendingFields(transform, transformSpec.Spec, path));

        foreach (var (entry, type) in entries)
        {
            if (ReferenceEquals(entry, transformSpec.Spec)) continue;
            if (typeof(Transform).IsAssignableFrom(type))
            {
                context.Report(LogLevel.Error, $"\"{PathText(path)}\" has a second transform ({entry.TypeName})");
                continue;
            }
            var component = (Component)Activator.CreateInstance(type)!;
            Add(so, component);
            if (component is Behaviour behaviour) behaviour.Enabled = entry.Enabled;
            pending.Add(new PendingFields(component, entry, path));
        }

        foreach (var child in node.Children)
        {
            var childObject = Create(child, path.Length == 0 ? child.Name : path + "/" + child.Name, world, settings, context, pending);
            transform.AdoptClone(childObject.Transform);
        }
        return so;
    }

    private static void Add(SceneObject so, Component component)
    {
        component.Attach(so);
        so.AttachClonedComponent(component);
    }

    private static void ApplyFields(PendingFields p, TemplateContext context)
    {
        var type = p.Component.GetType();
        foreach (var (name, value) in p.Spec.Fields)
        {
            var member = TemplateMembers.Find(type, name);
            if (member == null)
            {
                context.Report(LogLevel.Warning, $"{type.Name} on \"{PathText(p.Path)}\" has no field \"{name}\"");
                continue;
            }
            try { member.Set(p.Component, TemplateValues.Convert(value, member.ValueType, context)); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException or System.Reflection.TargetInvocationException)
            {
                var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                context.Report(LogLevel.Warning, $"field \"{name}\" of {type.Name} on \"{PathText(p.Path)}\" was not set: {cause.Message}");
            }
        }
    }

    private static void Wake(Transform t)
    {
        // Loops over a copy, so awake code that adds or removes components does not disturb the
        // iteration. An object's components wake before those of its children.
        foreach (var c in t.SceneObject.Components.ToArray()) c.RunAwake();
        for (int i = 0; i < t.ChildCount; i++) Wake(t.GetChild(i));
    }

    private static string PathText(string path) => path.Length == 0 ? "(root)" : path;
}
