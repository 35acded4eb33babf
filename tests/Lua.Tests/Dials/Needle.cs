/*
 * Gives the export tests a type they export beside its namespace.
 */
namespace Dials;

public static class Needle
{
    public static string Name => "needle";
}
