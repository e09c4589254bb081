#version 330
// A textured surface without lighting: backgrounds, sprites in the world, simple props.

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);

out vec2 fragUv;
out vec4 fragColor;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
}
