using System.Collections;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;

namespace Curbside.Play;

/// <summary>Removes an effect object two seconds after it starts, or at once on Z, X or C.</summary>
public class DestroyEffect : Behaviour
{
    protected override void Start() => StartCoroutine(RemoveLater());

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.X) || Input.GetKeyDown(Key.C))
        {
            Destroy(SceneObject);
        }
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(2f);
        Destroy(SceneObject);
    }
}
