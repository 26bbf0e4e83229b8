namespace Tovra.Platform.Text;

/// <summary>
/// The line-breaking classes of the Unicode character database (LineBreak.txt), by their short names.
/// The table resolves a few before the rules see them: AI, SA, SG and XX become AL, CJ becomes NS (strict
/// breaking, so small kana and the prolonged sound mark never start a line), CB becomes ID, and a QU that
/// is an initial quote becomes OP, a final quote CL.
/// </summary>
public enum LineBreakClass : byte
{
    XX,
    BK,
    CR,
    LF,
    CM,
    NL,
    SG,
    WJ,
    ZW,
    GL,
    SP,
    ZWJ,
    B2,
    BA,
    BB,
    HY,
    CB,
    CL,
    CP,
    EX,
    IN,
    NS,
    OP,
    QU,
    IS,
    NU,
    PO,
    PR,
    SY,
    AI,
    AL,
    CJ,
    EB,
    EM,
    H2,
    H3,
    HL,
    ID,
    JL,
    JV,
    JT,
    RI,
    SA,
}
