// A flat picture, premultiplied, over the screen.
#include "Include/FullScreen.inc"

#pragma property _BaseMap texture
#pragma blend premultiplied
#pragma depthtest off

#ifdef FRAGMENT
uniform sampler2D _BaseMap;

void main()
{
    Target = texture(_BaseMap, uv);
}
#endif
