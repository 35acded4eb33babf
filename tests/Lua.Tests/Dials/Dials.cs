// A type named like its own namespace, as the host's localization service is.
namespace Dials;

public static class Dials
{
    public static long Count => 3;
}
