// Stand-in until the retained UI lands; replaced at merge.
using Dustline.Engine.Rendering;

namespace Dustline.Engine.UI;

public class Text : Behaviour
{
    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public bool BestFit { get; set; }
    public Color Color { get; set; } = Color.White;
}
