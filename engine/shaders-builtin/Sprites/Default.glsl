//! property _MainTex     texture white
//! property _MainTex_ST  vector  1 1 0 0
//! property _Color       color   1 1 1 1
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! vertex                default
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
void main() {
    outColor = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * tint * _Color;
}
