/*
 * Checks that building a BoundState leaves the script stack balanced and writes exactly one timing
 * line, so the log capture has to be open before the state is created.
 */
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
        var line = Assert.Single(log.Messages, m => m.StartsWith("Register lua type cost time: ", StringComparison.Ordinal));
        float seconds = float.Parse(line["Register lua type cost time: ".Length..], System.Globalization.CultureInfo.CurrentCulture);
        // float.Epsilon is the smallest positive float, so a cost of exactly zero fails.
        Assert.InRange(seconds, float.Epsilon, 5f);
    }
}
