#version 330

// The frame's four samples a pixel, averaged into the window: summed in sample order and scaled by a quarter, as
// the driver's own averaging copy does, so the colours come out the same. The frame was drawn with its top row
// first and is turned upright here.
uniform sampler2DMS frame;

out vec4 finalColor;

void main()
{
    ivec2 size = textureSize(frame);
    ivec2 at = ivec2(int(gl_FragCoord.x), size.y - 1 - int(gl_FragCoord.y));
    vec4 sum = texelFetch(frame, at, 0);
    sum += texelFetch(frame, at, 1);
    sum += texelFetch(frame, at, 2);
    sum += texelFetch(frame, at, 3);
    finalColor = sum * 0.25;
}
