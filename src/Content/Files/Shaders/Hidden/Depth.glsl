// Only depth, for all solid materials alike.
#include "Include/Common.inc"

void main()
{
#ifdef VERTEX
    gl_Position = ToClip(WorldPosition());
#endif
}
