#version 330
// A fold line's strip: v counts repetitions along the line from its start, u runs across it.
// The strip is pulled toward the camera by _DepthBias world units, so it lies on the paper's face
// without fighting it for depth and still hides under flaps folded over it. Where the paper is drawn so
// small that the strip would be under _MinPixelWidth pixels across, it is widened to that, so a line on a
// large sheet never thins to a hair. _ViewportSize is the window's size in pixels (0 leaves the width alone).

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _DepthBias = 0.006;
uniform vec2 _ViewportSize = vec2(0.0, 0.0);
uniform float _MinPixelWidth = 0.0;

out vec2 fragUv;

void main()
{
    // The strip's own frame: x across it (the two sides at +-half the width), y along it.
    vec4 centre = matView * (matModel * vec4(0.0, vertexPosition.y, vertexPosition.z, 1.0));
    vec4 view = matView * (matModel * vec4(vertexPosition, 1.0));
    if (_ViewportSize.x > 0.0 && _MinPixelWidth > 0.0 && vertexPosition.x != 0.0)
    {
        vec4 a = matProjection * centre;
        vec4 b = matProjection * view;
        float halfPixels = length((b.xy / b.w - a.xy / a.w) * 0.5 * _ViewportSize);
        float wanted = 0.5 * _MinPixelWidth;
        if (halfPixels > 1e-6 && halfPixels < wanted)
            view = centre + (view - centre) * (wanted / halfPixels);
    }
    view.z -= _DepthBias;
    gl_Position = matProjection * view;
    fragUv = vertexTexCoord;
}
