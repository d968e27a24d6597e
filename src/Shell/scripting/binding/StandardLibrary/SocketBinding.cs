using System.Net.Sockets;
using ScriptRuntime;

namespace ScriptBinding.StandardLibrary;

/// <summary>System.Net.Sockets.Socket: only what scripts inspect on sockets handed to them.</summary>
internal static class SocketBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Socket>.Class(vm, null);
        c.Method("Close", s => s.Close());
        c.Var("Connected", s => s.Connected);
        c.Var("Available", s => s.Available);
        c.Close();
    }
}
