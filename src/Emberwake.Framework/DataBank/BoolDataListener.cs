/*
 * Closes the keyed-value listener over bool and adds a flip.
 */
namespace Emberwake.Framework.DataBank;

public class BoolDataListener : DataListenerBase<BoolDataAccessor, bool>
{
    /// <summary>
    /// Reads, then writes through the accessor; without one, both steps log an error and nothing is
    /// stored.
    /// </summary>
    public void Toggle() => Value = !Value;
}
