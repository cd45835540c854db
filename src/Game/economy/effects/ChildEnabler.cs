using System.Collections;

namespace Tarvex;

/// <summary>Reveals the children of its object one after another, <see cref="startDelay"/> seconds apart.</summary>
public sealed class ChildEnabler : Behaviour
{
    public float startDelay;

    [NonSerialized] private WaitForSeconds? delay;

    protected override void Start()
    {
        delay = new WaitForSeconds(startDelay);
        StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        // Children added later are not part of this reveal.
        var count = transform.childCount;
        for (var i = 0; i < count; i++)
        {
            yield return delay;
            if (i < transform.childCount)
            {
                transform.GetChild(i).gameObject.SetActive(true);
            }
        }
    }
}
