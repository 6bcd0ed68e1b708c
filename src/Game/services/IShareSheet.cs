namespace Mirrowisp.Game.Services;

/// <summary>The system's way of sharing: a text, a second text (in the place of a link) and a picture.</summary>
public interface IShareSheet
{
    void Share(string text, string secondText, string imagePath);
}
