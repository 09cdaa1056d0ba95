/*
 * Chooses whether Spinner adds or subtracts each rotation step; CounterClockwise adds it.
 */
namespace Brimo.Runtime.Data.Demo;

public enum SpinDirection
{
    CounterClockwise = 0,
    Clockwise = 1,
}
