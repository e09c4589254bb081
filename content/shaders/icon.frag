#version 330
// The icon under its scale and offset, nothing outside its own square; _Color tints it and fades it.

in vec2 fragUv;

uniform sampler2D _IconTex;
uniform vec4 _IconTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _Color = vec4(1.0);

out vec4 finalColor;

void main()
{
    vec2 iconUv = fragUv * _IconTex_ST.xy + _IconTex_ST.zw;
    vec4 icon = texture(_IconTex, iconUv) * _Color;
    if (iconUv.x < 0.0 || iconUv.y < 0.0 || iconUv.x > 1.0 || iconUv.y > 1.0)
        icon.a = 0.0;
    if (icon.a <= 0.002)
        discard;
    finalColor = icon;
}
