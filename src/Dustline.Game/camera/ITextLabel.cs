namespace Dustline.Game.Cameras;

/// <summary>
/// Something that shows one line of text. Stands in for the retained UI's text element, which the
/// engine does not have yet; an adapter over that element implements it when it arrives.
/// </summary>
public interface ITextLabel
{
    string Text { get; set; }
}
