using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the dialog box.
public class MyDialogWindowManager : Behaviour
{
}
