// Stand-in until the retained UI lands; replaced at merge.
using Dustline.Engine.Rendering;

namespace Dustline.Engine.UI;

public class Image : Behaviour
{
    public Color Color { get; set; } = Color.White;
}
