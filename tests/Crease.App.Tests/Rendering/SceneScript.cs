using System.Collections;
using Crease.Engine;

namespace Crease.App.Tests.Rendering;

/// <summary>Runs a test's script as a frame task of the scene, so it can wait frames, fold and capture.</summary>
internal sealed class SceneScript : Component
{
    public Func<IEnumerator>? script;

    protected override void Start()
    {
        if (script is not null)
            StartTask(script());
    }
}
