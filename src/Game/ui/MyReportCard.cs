/*
 * Only declares nullable Text references: eight entries, a heading field to match each entry, and
 * a grade; it neither fills nor reads them.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

// Grows with its own work.
public class MyReportCard : Behaviour
{
    public Text? L1;
    public Text? L2;
    public Text? L3;
    public Text? L4;
    public Text? R1;
    public Text? R2;
    public Text? R3;
    public Text? R4;
    public Text? headingL1;
    public Text? headingL2;
    public Text? headingL3;
    public Text? headingL4;
    public Text? headingR1;
    public Text? headingR2;
    public Text? headingR3;
    public Text? headingR4;
    public Text? grade;
}
