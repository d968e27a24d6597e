namespace Framework.GameCore;

/// <summary>A start-up module hosted by <see cref="GameEntry"/>; also a component on the entry object.</summary>
public interface IEntry
{
    void Dispose();

    void Initialize();
}
