/*
 * Stays unexported, so CS.Dials.Scale must be found through its namespace alone.
 */
namespace Dials;

public static class Scale
{
    public static string Unit => "mm";
}
