/*
 * Sets FlexLayout's main axis; the Reverse values place children last to first.
 */
namespace Engine.UI;

public enum FlexDirection
{
    Column,
    Row,
    ColumnReverse,
    RowReverse,
}
