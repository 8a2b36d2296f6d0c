/*
 * Reads the memory size in megabytes from the platform on each access.
 */
namespace Tintsmith.Engine;

public static class SystemInfo
{
    public static int systemMemorySize => Application.platform.SystemMemoryMB;
}
