namespace Engine.UI;

/// <summary>NoWrap keeps a label on its lines as written; Normal also breaks them between words to fit the label's width.</summary>
public enum WhiteSpace
{
    NoWrap,
    Normal,
}
