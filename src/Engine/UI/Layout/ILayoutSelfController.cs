namespace scenelib.UI;

/// <summary>A layout controller that sizes its own rect transform.</summary>
public interface ILayoutSelfController : ILayoutController;
