using ScriptBinding;
using ScriptRuntime;

namespace Shell.Tests.Binding;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class LuaBinderTests
{
    [Fact]
    public void Bind_leaves_the_stack_empty_and_no_module_open_and_logs_its_cost()
    {
        using var log = new Core.LogCapture();
        using var t = new BoundState();
        Assert.Equal(0, t.Vm.OpenTableCount);
        Assert.Equal(0, t.Vm.GetTop());
        Assert.Contains(log.Messages, m => m.StartsWith("Register lua type cost time: ", StringComparison.Ordinal));
    }
}
