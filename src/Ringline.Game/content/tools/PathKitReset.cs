using Ringline.Engine.Core;
using Ringline.Engine.Input;

namespace Ringline.Game.Content.Tools;

/// <summary>R reloads the sandbox, for when every figure has ended up at the bottom of the pit.</summary>
public sealed class PathKitReset : Behaviour
{
    protected override void OnFrame()
    {
        if (Input.IsKeyPressed(GameKey.R)) Runtime.LoadScene(Runtime.CurrentSceneIndex);
    }
}
