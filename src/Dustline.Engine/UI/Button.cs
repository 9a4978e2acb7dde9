// Stand-in until the retained UI lands; replaced at merge.
namespace Dustline.Engine.UI;

public class Button : Behaviour
{
    public UIEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
}
