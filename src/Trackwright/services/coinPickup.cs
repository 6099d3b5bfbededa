/*
 * Counts tagged objects entering its trigger: OnTriggerEnter filters by tag and destroys the
 * object, then hit raises the count and Show writes it to the label.
 */
using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Counts the objects tagged "Pick" that enter its trigger, removing each, and shows the count.</summary>
public sealed class coinPickup : Component
{
    public const string PickTag = "Pick";
    public const string CountTextTag = "cointxt";

    public int count;
    public Text? CountTxt;

    protected override void OnFirstEnabled()
    {
        // Looked up once, on first enable; without a label the counting still works, only unseen.
        CountTxt = World.FindWithTag(CountTextTag)?.GetComponent<Text>();
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(PickTag)) return;
        World.Destroy(other.SceneObject);
        hit();
    }

    public void hit()
    {
        count++;
        Show();
    }

    void Show()
    {
        if (CountTxt is not null) CountTxt.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
