namespace scenelib.UI;

/// <summary>An element that asks the layout groups above it to leave it out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
