namespace Engine.Tests.Hosting;

/// <summary>Raylib has one window per process: every test that opens it belongs here and shares <see cref="WindowFixture"/>.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
