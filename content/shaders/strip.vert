#version 330
// A fold line's strip: v counts repetitions along the line from its start, u runs across it.
// The strip is pulled toward the camera by _DepthBias world units, so it lies on the paper's face
// without fighting it for depth and still hides under flaps folded over it.

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _DepthBias = 0.006;

out vec2 fragUv;

void main()
{
    vec4 view = matView * (matModel * vec4(vertexPosition, 1.0));
    view.z -= _DepthBias;
    gl_Position = matProjection * view;
    fragUv = vertexTexCoord;
}
