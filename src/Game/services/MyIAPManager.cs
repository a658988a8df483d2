using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyIAPManager : Behaviour
{
    public static bool purchasingInProgress;
    public static bool showPurchasingError;
}
