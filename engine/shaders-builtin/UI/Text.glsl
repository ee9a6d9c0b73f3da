//! property _MainTex     texture white
//! property _Color       color   1 1 1 1
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! vertex                default
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main() {
    // Glyph pages carry coverage in alpha only; the colour comes from the vertex and the material.
    float coverage = texture(_MainTex, uv).a;
    outColor = vec4(tint.rgb * _Color.rgb, tint.a * _Color.a * coverage);
}
