namespace Quillmoor.Game.Screens;

/// <summary>The screens of the gameplay scene, as the player sees them.</summary>
public enum GameScreen
{
    SignUp,
    Menu,
    Running,
    Dead,
    Resurrecting,
}
