using System.Collections;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Removes a burst effect 1.5 seconds after it was made.</summary>
public sealed class CBangManager : Component
{
    public override void Awake() => StartCoroutine("DestroyLater", DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(1.5f);
        gameObject.scene.Destroy(gameObject);
    }
}
