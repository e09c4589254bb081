#version 330
// The level mesh drawn with the icon alone (the full icon view of the win). It is pulled toward the camera by
// _DepthBias world units so that it shows over every folded layer of the paper beneath it.

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _DepthBias = 0.5;

out vec2 fragUv;

void main()
{
    vec4 view = matView * (matModel * vec4(vertexPosition, 1.0));
    view.z -= _DepthBias;
    gl_Position = matProjection * view;
    fragUv = vertexTexCoord;
}
