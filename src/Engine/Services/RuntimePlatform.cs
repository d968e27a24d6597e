/*
 * Lists the platforms told apart here, numbered from LinuxPlayer as 0.
 */
namespace scenelib;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
